using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Our lighting shader (GLSL 330): hemispheric ambient, up to <see cref="MaxLights"/> directional, point and spot
/// lights with Blinn-Phong specular from smoothness, metallic tint, emission and exponential fog. Positions,
/// normals and lights are world coordinates; only the projection mirrors X.
/// <para>A draw's surfaces come from a table of up to <see cref="MaxSlots"/> materials; each vertex names its entry
/// (the second texture coordinate), so a joined body of many materials is one draw. A mesh without that attribute
/// reads entry 0.</para>
/// <para>Variants of one source, so a draw pays only for what it uses: under software GL the vertices are set up
/// on one thread (each interpolated value costs on every triangle) and the pixels shaded on the CPU. A draw lit by
/// the sun alone (the common case outdoors) skips the light loop, which costs a quarter of the pixels' time; one
/// without a texture neither samples nor interpolates texture coordinates; one without vertex colours does not
/// interpolate them. A one-sided draw of matte surfaces only (<see cref="IsMatte"/>: the ground, walls, trees) lit
/// by the sun is lit per vertex: on its flat faces ambient and diffuse light are the same at every pixel, and the
/// faint, broad highlight of a surface that rough differs by a few hundredths at most; fog stays per pixel. Its
/// material's colour and emission (one per triangle) are folded into those values too, so its pixels read no table
/// and take no unlit test: they multiply in the texture and add the highlight. Its vertex colours are multiplied in
/// per vertex as well (one value fewer). A matte draw of one material reads its entry as a constant.</para>
/// <para>Under software GL what a triangle costs to set up goes by the four-wide values it passes on, so they are
/// few and full: the surface's position is not passed at all (each pixel rebuilds it from its window position and
/// its depth, see <see cref="PixelsToView"/>), the table entry rides in the normal's spare component, and a matte
/// draw's depth along the view in its highlight's. A car's body passes one value, a matte one two.</para>
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;
    public const int MaxSlots = RenderBatcher.MaxSlots;
    /// <summary>Raylib's attribute location of the second texture coordinate (where the slot is).</summary>
    private const int SlotAttribute = 5;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef MATTE
        uniform vec3 viewPos;
        uniform vec3 eyeRay[4];
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec4 lightColorRange[8];
        uniform vec4 lightDirCone[8];
        uniform vec2 slotSurface[SLOTS];
        uniform vec4 slotColor[SLOTS];
        uniform vec4 slotEmission[SLOTS];
        // The material's colour lit by ambient and sun light (its colour alone if unlit), times the vertex colour;
        // w: its alpha.
        out vec4 fragLitColor;
        // rgb: highlight, reflection and emission; w: depth along the view.
        out vec4 fragGlossDepth;
        #else
        // xyz: normal; w: the material's entry.
        out vec4 fragNormalSlot;
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        #ifndef MATTE
        out vec4 fragColor;
        #endif
        #endif
        void main()
        {
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #if defined(VERTEX_COLOR) && !defined(MATTE)
            fragColor = vertexColor;
        #endif
        #ifdef SINGLE
            // One material: its entry is read as a constant, not per vertex.
            const int fragSlot = 0;
        #else
            // The same at the three corners of a triangle (one part, one material), so interpolating it is exact; it
            // travels in a spare component instead of a value of its own.
            float slot = clamp(floor(vertexTexCoord2.x + 0.5), 0.0, float(SLOTS - 1));
            int fragSlot = int(slot);
        #endif
        #ifdef MATTE
            // One-sided: the face shown is the front one, so the normal is never turned.
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 v = normalize(viewPos - position);
            float up = n.y * 0.5 + 0.5;
            vec3 ambient = mix(ambientColor * 0.55, ambientColor * 1.1 + skyColor * 0.08, up);
            float metallic = slotSurface[fragSlot].x;
            float smoothness = slotSurface[fragSlot].y;
            vec3 l = -lightDirCone[0].xyz;
            float ndl = max(dot(n, l), 0.0);
            vec3 lc = lightColorRange[0].rgb;
            float shininess = exp2(10.0 * smoothness + 1.0);
            float specular = exp2(shininess * log2(max(dot(n, normalize(l + v)), 1e-6))) * (shininess + 8.0) / 25.0;
            // A matte surface is not metal: its highlight and reflection do not take its colour.
            float specColor = 0.04 * smoothness;
            // The material is the same at the three corners, so its colour and emission are folded in here: the
            // pixels then neither look up the table nor take both sides of the unlit test.
            vec4 albedo = slotColor[fragSlot];
            vec4 emissionUnlit = slotEmission[fragSlot];
            bool unlit = emissionUnlit.w > 0.5;
            vec3 light = unlit ? vec3(1.0) : (ambient + lc * ndl) * (1.0 - metallic * 0.85);
            vec3 gloss = unlit ? vec3(0.0) : specColor * (lc * (specular * ndl) + mix(ambientColor, skyColor, up) * 0.5);
            fragLitColor = vec4(albedo.rgb * light, albedo.a);
        #ifdef VERTEX_COLOR
            // Multiplied in here instead of at each pixel: one value fewer to pass. Across a flat face the light is
            // the same at every pixel, so the product interpolates as the two factors did.
            fragLitColor *= vertexColor;
        #endif
            fragGlossDepth = vec4(gloss + emissionUnlit.rgb, dot(position - viewPos, eyeRay[3]));
        #else
            fragNormalSlot = vec4(vec3(matNormal * vec4(vertexNormal, 0.0)), slot);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        #ifdef MATTE
        in vec4 fragLitColor;
        in vec4 fragGlossDepth;
        #else
        in vec4 fragNormalSlot;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if defined(VERTEX_COLOR) && !defined(MATTE)
        in vec4 fragColor;
        #endif
        uniform vec4 slotColor[SLOTS];
        // rgb: emission; w: 1 for an unlit surface.
        uniform vec4 slotEmission[SLOTS];
        // x: metallic, y: smoothness.
        uniform vec2 slotSurface[SLOTS];
        uniform vec3 viewPos;
        // The surface seen at a pixel is rebuilt from the pixel and its depth d along the view instead of
        // interpolated. In view space it is (r * s, -d) with r = gl_FragCoord.xy * pixelRay.xy + pixelRay.zw and
        // s = d for a perspective view (eyeDepth.w = 1), 1 for an orthographic one (0). Where d does not travel,
        // d = eyeDepth.x / gl_FragCoord.w + eyeDepth.y * gl_FragCoord.z + eyeDepth.z. In the world, from the eye:
        // (x * eyeRay[0] + y * eyeRay[1] + eyeRay[2]) * s + eyeRay[3] * d (eyeRay[3]: the view's forward direction).
        uniform vec4 pixelRay;
        uniform vec4 eyeDepth;
        uniform vec3 eyeRay[4];
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform int lightCount;
        uniform vec4 lightPosType[8];
        uniform vec4 lightColorRange[8];
        uniform vec4 lightDirCone[8];
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
        #ifdef MATTE
            float depth = fragGlossDepth.w;
            float s = depth * eyeDepth.w + (1.0 - eyeDepth.w);
            vec2 ray = gl_FragCoord.xy * pixelRay.xy + pixelRay.zw;
            float eyeDist2 = dot(ray, ray) * (s * s) + depth * depth;
        #else
            int fragSlot = int(fragNormalSlot.w + 0.5);
            float depth = eyeDepth.x / gl_FragCoord.w + eyeDepth.y * gl_FragCoord.z + eyeDepth.z;
            float s = depth * eyeDepth.w + (1.0 - eyeDepth.w);
            vec3 toSurface = (gl_FragCoord.x * eyeRay[0] + gl_FragCoord.y * eyeRay[1] + eyeRay[2]) * s + eyeRay[3] * depth;
            float eyeDist2 = dot(toSurface, toSurface);
        #endif
        #ifdef MATTE
            vec4 albedo = fragLitColor;
        #else
            vec4 albedo = slotColor[fragSlot];
        #endif
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
        #if defined(VERTEX_COLOR) && !defined(MATTE)
            albedo *= fragColor;
        #endif
        #ifdef MATTE
            vec3 color = albedo.rgb + fragGlossDepth.rgb;
        #else
            vec4 emissionUnlit = slotEmission[fragSlot];
            vec3 color;
            if (emissionUnlit.w > 0.5)
            {
                color = albedo.rgb + emissionUnlit.rgb;
            }
            else
            {
                float metallic = slotSurface[fragSlot].x;
                float smoothness = slotSurface[fragSlot].y;
                vec3 n = normalize(fragNormalSlot.xyz);
                vec3 v = toSurface * -inversesqrt(max(eyeDist2, 1e-12));
                // The projection mirrors X, so the faces we show are the ones GL calls back faces.
                if (gl_FrontFacing) n = -n;
                float up = n.y * 0.5 + 0.5;
                vec3 ambient = mix(ambientColor * 0.55, ambientColor * 1.1 + skyColor * 0.08, up);
                vec3 diffuseSum = vec3(0.0);
                vec3 specSum = vec3(0.0);
                float shininess = exp2(10.0 * smoothness + 1.0);
        #ifdef SUN_ONLY
                {
                    vec3 l = -lightDirCone[0].xyz;
                    float ndl = max(dot(n, l), 0.0);
                    vec3 lc = lightColorRange[0].rgb;
                    diffuseSum = lc * ndl;
                    vec3 h = normalize(l + v);
                    float specular = exp2(shininess * log2(max(dot(n, h), 1e-6))) * (shininess + 8.0) / 25.0;
                    specSum = lc * (specular * ndl);
                }
        #else
                vec3 fragPosition = viewPos + toSurface;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float atten = 1.0;
                    int type = int(lightPosType[i].w);
                    if (type == 1)
                    {
                        l = -normalize(lightDirCone[i].xyz);
                    }
                    else
                    {
                        vec3 d = lightPosType[i].xyz - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 1e-4);
                        float range = max(lightColorRange[i].w, 1e-3);
                        float x = clamp(1.0 - dist / range, 0.0, 1.0);
                        atten = x * x;
                        if (type == 0)
                        {
                            float c = dot(-l, normalize(lightDirCone[i].xyz));
                            atten *= smoothstep(lightDirCone[i].w, mix(lightDirCone[i].w, 1.0, 0.2), c);
                        }
                    }
                    float ndl = max(dot(n, l), 0.0);
                    vec3 lc = lightColorRange[i].rgb * atten;
                    diffuseSum += lc * ndl;
                    vec3 h = normalize(l + v);
                    float specular = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.0;
                    specSum += lc * specular * ndl;
                }
        #endif
                vec3 specColor = mix(vec3(0.04), albedo.rgb, metallic) * smoothness;
                vec3 diffuseColor = albedo.rgb * (1.0 - metallic * 0.85);
                vec3 reflection = mix(ambientColor, skyColor, up) * specColor * 0.5;
                color = diffuseColor * (ambient + diffuseSum) + specColor * specSum + reflection + emissionUnlit.rgb;
            }
        #endif
            if (fogDensity > 0.0)
            {
                // exp(-(density * distance)^2), from the squared distance: no square root per pixel.
                float f = exp(-(fogDensity * fogDensity) * eyeDist2);
                color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>One compiled program and its uniform locations.</summary>
    internal sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ViewPos, PixelRay, EyeDepth, EyeRay, Ambient, Sky, LightCount, LightPos, LightColor, LightDir, FogColor, FogDensity, SlotColor, SlotEmission, SlotSurface;

        public Program(Variant v)
        {
            string defines = $"#define SLOTS {MaxSlots}\n"
                + ((v & Variant.SunOnly) != 0 ? "#define SUN_ONLY\n" : "")
                + ((v & Variant.Textured) != 0 ? "#define TEXTURED\n" : "")
                + ((v & Variant.VertexColor) != 0 ? "#define VERTEX_COLOR\n" : "")
                + ((v & Variant.Matte) != 0 ? "#define MATTE\n" : "")
                + ((v & Variant.Single) != 0 ? "#define SINGLE\n" : "");
            Shader = Raylib.LoadShaderFromMemory(WithDefines(VertexSource, defines), WithDefines(FragmentSource, defines));
            ViewPos = Loc("viewPos"); PixelRay = Loc("pixelRay"); EyeDepth = Loc("eyeDepth"); EyeRay = Loc("eyeRay");
            Ambient = Loc("ambientColor"); Sky = Loc("skyColor");
            LightCount = Loc("lightCount"); LightPos = Loc("lightPosType"); LightColor = Loc("lightColorRange"); LightDir = Loc("lightDirCone");
            FogColor = Loc("fogColor"); FogDensity = Loc("fogDensity");
            SlotColor = Loc("slotColor"); SlotEmission = Loc("slotEmission"); SlotSurface = Loc("slotSurface");
        }

        /// <summary>Compiled (see <see cref="Compiled"/>), and a uniform of ours is there.</summary>
        public bool IsReady => Compiled(Shader) && SlotColor != -1;

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        /// <summary>The defines go right after the version line, which must come first.</summary>
        private static string WithDefines(string source, string defines)
        {
            int eol = source.IndexOf('\n');
            return source[..(eol + 1)] + defines + source[(eol + 1)..];
        }
    }

    /// <summary>
    /// Whether a program loaded from source compiled: Raylib hands back its own default program for one the driver
    /// refused, so a valid id alone does not tell (and the compiler drops unused uniforms, so their locations do not
    /// either).
    /// </summary>
    public static bool Compiled(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>What a draw needs of the shader.</summary>
    [Flags]
    public enum Variant { None = 0, SunOnly = 1, Textured = 2, VertexColor = 4, Matte = 8, Single = 16, All = 31 }

    /// <summary>Rough and not metal: lit per vertex in a one-sided draw lit by the sun alone.</summary>
    public static bool IsMatte(Material m) => m.smoothness <= 0.35f && m.metallic <= 0.05f;

    private readonly Program[] programs = new Program[(int)Variant.All + 1];
    private readonly Vector4[] slotColor = new Vector4[MaxSlots];
    private readonly Vector4[] slotEmission = new Vector4[MaxSlots];
    private readonly Vector2[] slotSurface = new Vector2[MaxSlots];
    private readonly Vector3[] eyeRay = new Vector3[4];

    public LitShader()
    {
        // The matte programs are sun-only ones; only they have a variant for a single material.
        for (int i = 0; i < programs.Length; i++)
            if (Normalized((Variant)i) == (Variant)i) programs[i] = new Program((Variant)i);
    }

    /// <summary>False when the driver refused a program (Raylib then falls back to its default shader).</summary>
    public bool IsReady => programs.All(p => p is null || p.IsReady);

    /// <summary>The most general program (every input, any lights).</summary>
    public Program General => programs[(int)(Variant.Textured | Variant.VertexColor)];

    /// <summary>The program for a draw that needs <paramref name="v"/>; the general one where that variant was refused.</summary>
    public Program For(Variant v)
    {
        v = Normalized(v);
        if (programs[(int)v] is { IsReady: true } p) return p;
        // A draw of one material can take the program for many.
        return programs[(int)(v & ~Variant.Single)] is { IsReady: true } many ? many : General;
    }

    private static Variant Normalized(Variant v)
    {
        if ((v & Variant.SunOnly) == 0) v &= ~Variant.Matte;
        if ((v & Variant.Matte) == 0) v &= ~Variant.Single;
        return v;
    }

    /// <summary>
    /// The scene's light and fog, and the view from <paramref name="eye"/>: <paramref name="view"/> (row vectors,
    /// world to view) and how the framebuffer's pixels map back to it (<see cref="PixelsToView"/>).
    /// </summary>
    public void SetScene(Vector3 eye, in Matrix4x4 view, in PixelRays pixels, Color ambientLight, Color skyLight, Color fog, float density)
    {
        // The view's right, up and forward directions in the world.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        var forward = -new Vector3(view.M13, view.M23, view.M33);
        eyeRay[0] = right * pixels.Ray.X;
        eyeRay[1] = up * pixels.Ray.Y;
        eyeRay[2] = right * pixels.Ray.Z + up * pixels.Ray.W;
        eyeRay[3] = forward;
        foreach (var p in Programs)
        {
            Raylib.SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.PixelRay, pixels.Ray, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.Shader, p.EyeDepth, pixels.Depth, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueV(p.Shader, p.EyeRay, eyeRay, ShaderUniformDataType.Vec3, eyeRay.Length);
            Raylib.SetShaderValue(p.Shader, p.Ambient, Rgb(ambientLight), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Sky, Rgb(skyLight), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, Rgb(fog), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogDensity, density, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// How a pixel maps back to view space (see the fragment shader): the view ray of pixel centre (x, y) is
    /// (x · Ray.X + Ray.Z, y · Ray.Y + Ray.W) (at depth 1 where Depth.W is 1, a perspective view; else the offset
    /// itself); the depth along the view is Depth.X / w + Depth.Y · z + Depth.Z from gl_FragCoord's z and w.
    /// </summary>
    public readonly record struct PixelRays(Vector4 Ray, Vector4 Depth);

    /// <summary>The <see cref="PixelRays"/> of a <paramref name="width"/> × <paramref name="height"/> framebuffer under the presenter's projection (X mirrored).</summary>
    public static PixelRays PixelsToView(bool orthographic, float fovOrSize, float aspect, float near, float far, int width, int height)
    {
        float w = Math.Max(width, 1), h = Math.Max(height, 1);
        if (orthographic)
        {
            float hy = Math.Max(fovOrSize, 1e-4f), hx = hy * aspect;
            return new PixelRays(new Vector4(-2f * hx / w, 2f * hy / h, hx, -hy), new Vector4(0f, far - near, near, 0f));
        }
        float t = MathF.Tan(Math.Clamp(fovOrSize, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float tx = t * aspect;
        return new PixelRays(new Vector4(-2f * tx / w, 2f * t / h, tx, -t), new Vector4(1f, 0f, 0f, 1f));
    }

    /// <summary>The lights of the next draws (the first <paramref name="count"/> entries of each array), in both programs.</summary>
    public void SetLights(int count, Vector4[] posType, Vector4[] colorRange, Vector4[] dirCone)
    {
        foreach (var p in Programs)
        {
            Raylib.SetShaderValue(p.Shader, p.LightCount, count, ShaderUniformDataType.Int);
            if (count <= 0) continue;
            Raylib.SetShaderValueV(p.Shader, p.LightPos, posType, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(p.Shader, p.LightColor, colorRange, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(p.Shader, p.LightDir, dirCone, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>The material table of the next draw with <paramref name="p"/> (at most <see cref="MaxSlots"/> entries are used).</summary>
    public void SetSurfaces(Program p, ReadOnlySpan<Material> slots)
    {
        int n = Math.Min(slots.Length, MaxSlots);
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var m = slots[i];
            var c = m.color;
            var e = m.emissionColor;
            slotColor[i] = new Vector4(c.r, c.g, c.b, c.a);
            slotEmission[i] = new Vector4(e.r, e.g, e.b, m.unlit ? 1f : 0f);
            slotSurface[i] = new Vector2(Math.Clamp(m.metallic, 0f, 1f), Math.Clamp(m.smoothness, 0f, 1f));
        }
        Raylib.SetShaderValueV(p.Shader, p.SlotColor, slotColor, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(p.Shader, p.SlotEmission, slotEmission, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(p.Shader, p.SlotSurface, slotSurface, ShaderUniformDataType.Vec2, n);
    }

    /// <summary>
    /// Meshes without a slot attribute read the attribute's constant value: keep it at entry 0 (Raylib sets it so when
    /// it uploads such a mesh; set it again once a frame so nothing else can have moved it).
    /// </summary>
    public static unsafe void ResetSlotDefault()
    {
        var zero = stackalloc float[2];
        zero[0] = zero[1] = 0f;
        Rlgl.SetVertexAttributeDefault(SlotAttribute, zero, (int)ShaderAttributeDataType.Vec2, 2);
    }

    private IEnumerable<Program> Programs => programs.OfType<Program>();

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        foreach (var p in Programs) Raylib.UnloadShader(p.Shader);
    }
}
