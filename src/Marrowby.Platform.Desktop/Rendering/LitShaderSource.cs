namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// The one shader every 3D primitive is drawn with: a directional light, a sky/ground ambient term and distance fog.
/// Each instance's colour travels in the otherwise unused bottom row of its transform (see <see cref="InstancePacking"/>).
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;

            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;

            // Inverse-transpose of rotation*scale without a matrix inverse: divide by the squared axis scales.
            mat3 basis = mat3(model);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / max(scale2, vec3(1e-8)));

            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogLinear;
        uniform vec2 fogExponent;
        uniform int lit;

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            vec3 shaded = base.rgb;
            if (lit != 0)
            {
                vec3 normal = normalize(fragNormal);
                if (!gl_FrontFacing) normal = -normal;
                float diffuse = max(dot(normal, toLight), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, normal.y * 0.5 + 0.5);
                float facing = 1.0 - max(dot(normal, toEye) / max(distance, 1e-6), 0.0);
                float rim = facing * facing * facing * 0.15;
                shaded = base.rgb * (ambient + lightColor * diffuse) + rim * ambientSky;
            }

            // Linear, exponential or squared exponential fog in one formula (see LightingUniforms.FogTerms).
            float fog = clamp(distance * fogLinear.x + fogLinear.y, 0.0, 1.0) + 1.0 - exp2(distance * (fogExponent.x + fogExponent.y * distance));
            finalColor = vec4(mix(shaded, fogColor, fog), base.a);
        }
        """;
}
