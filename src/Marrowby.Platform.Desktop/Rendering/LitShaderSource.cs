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
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform int fogMode;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int lit;

        out vec4 finalColor;

        void main()
        {
            vec3 normal = normalize(fragNormal);
            if (!gl_FrontFacing) normal = -normal;

            vec3 toLight = -normalize(lightDirection);
            float diffuse = max(dot(normal, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, normal.y * 0.5 + 0.5);

            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(normal, toEye), 0.0), 3.0) * 0.15;

            vec4 base = fragColor * colDiffuse;
            vec3 shaded = lit != 0 ? base.rgb * (ambient + lightColor * diffuse) + rim * ambientSky : base.rgb;

            float distance = length(viewPosition - fragPosition);
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((distance - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogDensity * distance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogDensity * distance) * (fogDensity * distance));

            finalColor = vec4(mix(shaded, fogColor, fog), base.a);
        }
        """;
}
