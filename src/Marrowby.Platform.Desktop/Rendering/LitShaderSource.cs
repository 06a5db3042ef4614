namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// The one shader every 3D primitive is drawn with: a directional light, a sky/ground ambient term and distance fog.
/// Each instance's colour travels in the otherwise unused bottom row of its transform (see <see cref="InstancePacking"/>).
/// </summary>
internal static class LitShaderSource
{
    // The sun and the ambient light are worked out per vertex, for the face's front and its back (the fragment picks
    // the side it shows): a software rasteriser pays for every instruction of the fragment stage once per pixel, and
    // the lodge covers the window two or three times over. Faces are flat or gently curved, so that light matches the
    // per-pixel one; the rim light and the fog stay per pixel, since they follow the eye's distance and direction and a
    // ground plane's corners are tens of metres apart.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform int lit;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 shadedFront;
        out vec3 shadedBack;
        out float fragAlpha;

        vec3 shade(vec3 base, vec3 normal)
        {
            float diffuse = max(dot(normal, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, normal.y * 0.5 + 0.5);
            return base * (ambient + lightColor * diffuse);
        }

        void main()
        {
            mat4 model = instanceTransform;
            vec4 base = vec4(model[0][3], model[1][3], model[2][3], model[3][3]) * colDiffuse;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;

            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragAlpha = base.a;

            if (lit != 0)
            {
                // Inverse-transpose of rotation*scale without a matrix inverse: divide by the squared axis scales.
                mat3 basis = mat3(model);
                vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
                vec3 normal = normalize(basis * (vertexNormal / max(scale2, vec3(1e-8))));
                fragNormal = normal;
                shadedFront = shade(base.rgb, normal);
                shadedBack = shade(base.rgb, -normal);
            }
            else
            {
                fragNormal = vec3(0.0);
                shadedFront = base.rgb;
                shadedBack = base.rgb;
            }

            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 shadedFront;
        in vec3 shadedBack;
        in float fragAlpha;

        uniform vec3 ambientSky;
        uniform vec3 viewPosition;
        uniform int lit;
        uniform vec3 fogColor;
        uniform vec2 fogLinear;
        uniform vec2 fogExponent;

        out vec4 finalColor;

        void main()
        {
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            vec3 shaded = gl_FrontFacing ? shadedFront : shadedBack;
            if (lit != 0)
            {
                float toward = dot(gl_FrontFacing ? fragNormal : -fragNormal, toEye);
                float facing = 1.0 - max(toward / max(distance, 1e-6), 0.0);
                shaded += facing * facing * facing * 0.15 * ambientSky;
            }
            // Linear, exponential or squared exponential fog in one formula (see LightingUniforms.FogTerms).
            float fog = clamp(distance * fogLinear.x + fogLinear.y, 0.0, 1.0) + 1.0 - exp2(distance * (fogExponent.x + fogExponent.y * distance));
            finalColor = vec4(mix(shaded, fogColor, fog), fragAlpha);
        }
        """;
}
