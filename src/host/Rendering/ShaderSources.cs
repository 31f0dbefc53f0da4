namespace Host;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
public static class ShaderSources
{
    // Light and fog are worked out per vertex: the game's meshes are flat-shaded low-poly, so the picture is
    // the same, and the software rasteriser of a headless display spends far less per pixel.
    private const string LitVaryings = """
        uniform vec4 _MainTex_ST;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float fogDensity;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void shade(vec3 worldPos, vec3 worldNormal)
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragLight = ambient + lightColor * max(dot(normalize(worldNormal), -lightDir), 0.0);
            float d = length(viewPos - worldPos) * fogDensity;
            fragFog = clamp(exp(-d * d), 0.0, 1.0);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        """ + LitVaryings + """
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced draws get each instance's world matrix as a vertex attribute; mvp is view * projection only.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + LitVaryings + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _MaskColor;
        uniform vec4 _EmissionColor;
        uniform float _EMISSION;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor * _MaskColor;
            vec3 lit = albedo.rgb * fragLight + _EMISSION * _EmissionColor.rgb;
            finalColor = vec4(mix(fogColor, lit, fragFog), albedo.a);
        }
        """;

    /// <summary>The same fragment program without the texture read, for materials that have no "_MainTex".</summary>
    public static string WithoutTexture(string fragment) =>
        fragment.Replace("texture(texture0, fragTexCoord)", "vec4(1.0)", StringComparison.Ordinal);

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _MaskColor;
        uniform vec4 _EmissionColor;
        uniform float _EMISSION;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor * _MaskColor;
            finalColor = vec4(albedo.rgb + _EMISSION * _EmissionColor.rgb, albedo.a);
        }
        """;

    // Zoom blur towards the centre of the picture; strength 0..0.3 from the game.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _BlurValue;
        out vec4 finalColor;
        void main()
        {
            vec2 toCentre = fragTexCoord - vec2(0.5);
            vec4 sum = vec4(0.0);
            // Six taps along the ray to the centre: the picture comes from a half-size pass, so each tap
            // already covers four screen pixels, and the software rasteriser pays for every one.
            for (int i = 0; i < 6; i++)
            {
                float s = 1.0 - _BlurValue * 0.5 * float(i) / 5.0;
                sum += texture(texture0, vec2(0.5) + toCentre * s);
            }
            finalColor = sum / 6.0 * fragColor * colDiffuse;
        }
        """;
}
