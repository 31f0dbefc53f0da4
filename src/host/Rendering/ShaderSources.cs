namespace Host;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
public static class ShaderSources
{
    // Light, fog and the material's colours are all worked out per vertex: the game's meshes are flat-shaded
    // low-poly, so the picture is the same, and the software rasteriser of a headless display then has next
    // to nothing to do per pixel. The colour reaching a pixel is texture * fragMul + fragAdd (without a
    // texture, fragMul alone, the sum already made).
    private const string Shade = """
        uniform vec4 _MainTex_ST;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 colDiffuse;
        uniform vec4 _MaskColor;
        uniform vec4 _EmissionColor;
        uniform float _EMISSION;
        out vec2 fragTexCoord;
        out vec4 fragMul;
        #ifdef TEXTURED
        out vec3 fragAdd;
        #endif
        #ifdef WINDOWS
        uniform vec4 _WindowColor;
        uniform vec4 _WindowGlow;
        out vec3 fragPane;
        #endif
        void shade(vec3 worldPos, vec3 worldNormal)
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            vec4 base = vertexColor * colDiffuse * _MaskColor;
            vec3 emission = _EMISSION * _EmissionColor.rgb;
        #ifdef LIT
            vec3 light = ambient + lightColor * max(dot(normalize(worldNormal), -lightDir), 0.0);
            float d = length(viewPos - worldPos) * fogDensity;
            float fog = clamp(exp(-d * d), 0.0, 1.0);
            vec3 mul = base.rgb * light * fog;
            vec3 add = emission * fog + fogColor * (1.0 - fog);
        #ifdef WINDOWS
            fragPane = _WindowColor.rgb * light * fog + _WindowGlow.rgb * fog + fogColor * (1.0 - fog);
        #endif
        #else
            vec3 mul = base.rgb;
            vec3 add = emission;
        #endif
        #ifdef TEXTURED
            fragMul = vec4(mul, base.a);
            fragAdd = add;
        #else
            fragMul = vec4(mul + add, base.a);
        #endif
        }
        """;

    private const string PlainMain = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        """ + Shade + """
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced draws get each instance's world matrix as a vertex attribute; mvp is view * projection only.
    private const string InstancedMain = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Shade + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The vertex program: lit (sun, ambient and fog) or unlit, for a textured material or not.</summary>
    public static string Vertex(bool lit, bool textured, bool instanced = false) =>
        Header(lit, textured) + (instanced ? InstancedMain : PlainMain);

    /// <summary>The vertex program of lit walls with window panes (see <see cref="Shaders.LitWindows"/>).</summary>
    public static string WindowsVertex(bool instanced) =>
        Header(lit: true, textured: false) + "#define WINDOWS\n" + (instanced ? InstancedMain : PlainMain);

    // The pane mask is one texture read a pixel; a wall without panes costs no more than that read, where
    // panes drawn as geometry cost the vertex stage dozens of small triangles per wall.
    public const string WindowsFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec3 fragPane;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float pane = texture(texture0, fragTexCoord).r;
            finalColor = vec4(mix(fragMul.rgb, fragPane, pane), fragMul.a);
        }
        """;

    /// <summary>The fragment program matching <see cref="Vertex"/>: one texture read at most, nothing else.</summary>
    public static string Fragment(bool textured) => textured ? TexturedFragment : PlainFragment;

    private static string Header(bool lit, bool textured) =>
        "#version 330\n" + (lit ? "#define LIT\n" : "") + (textured ? "#define TEXTURED\n" : "");

    private const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragMul.rgb + fragAdd, t.a * fragMul.a);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragMul;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragMul;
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
