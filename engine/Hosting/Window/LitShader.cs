using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Our lighting shader (GLSL 330): hemispheric ambient, up to <see cref="MaxLights"/> directional, point and spot
/// lights with Blinn-Phong specular from smoothness, metallic tint, emission and exponential fog. Positions,
/// normals and lights are world coordinates; only the projection mirrors X.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 emissionColor;
        uniform float metallic;
        uniform float smoothness;
        uniform int unlit;
        uniform int lightCount;
        uniform vec4 lightPosType[8];
        uniform vec4 lightColorRange[8];
        uniform vec4 lightDirCone[8];
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color;
            if (unlit != 0)
            {
                color = albedo.rgb + emissionColor;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                // The projection mirrors X, so the faces we show are the ones GL calls back faces.
                if (gl_FrontFacing) n = -n;
                float up = n.y * 0.5 + 0.5;
                vec3 ambient = mix(ambientColor * 0.55, ambientColor * 1.1 + skyColor * 0.08, up);
                vec3 diffuseSum = vec3(0.0);
                vec3 specSum = vec3(0.0);
                float shininess = exp2(10.0 * smoothness + 1.0);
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
                vec3 specColor = mix(vec3(0.04), albedo.rgb, metallic) * smoothness;
                vec3 diffuseColor = albedo.rgb * (1.0 - metallic * 0.85);
                vec3 reflection = mix(ambientColor, skyColor, up) * specColor * 0.5;
                color = diffuseColor * (ambient + diffuseSum) + specColor * specSum + reflection + emissionColor;
            }
            if (fogDensity > 0.0)
            {
                float dist = length(viewPos - fragPosition);
                float f = exp(-(fogDensity * dist) * (fogDensity * dist));
                color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int viewPos, ambient, sky, emission, metallic, smoothness, unlit, lightCount, lightPos, lightColor, lightDir, fogColor, fogDensity;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        viewPos = Loc("viewPos"); ambient = Loc("ambientColor"); sky = Loc("skyColor"); emission = Loc("emissionColor");
        metallic = Loc("metallic"); smoothness = Loc("smoothness"); unlit = Loc("unlit");
        lightCount = Loc("lightCount"); lightPos = Loc("lightPosType"); lightColor = Loc("lightColorRange"); lightDir = Loc("lightDirCone");
        fogColor = Loc("fogColor"); fogDensity = Loc("fogDensity");
    }

    /// <summary>False when the driver refused the program (Raylib then falls back to its default shader).</summary>
    public bool IsReady => Raylib.IsShaderValid(Shader) && lightCount != -1;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 eye, Color ambientLight, Color skyLight, Color fog, float density,
        int count, Vector4[] posType, Vector4[] colorRange, Vector4[] dirCone)
    {
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, Rgb(ambientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sky, Rgb(skyLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, Rgb(fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, lightPos, posType, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, lightColor, colorRange, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, lightDir, dirCone, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>The lights of the next draws (the first <paramref name="count"/> entries of each array).</summary>
    public void SetLights(int count, Vector4[] posType, Vector4[] colorRange, Vector4[] dirCone)
    {
        Raylib.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        if (count <= 0) return;
        Raylib.SetShaderValueV(Shader, lightPos, posType, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, lightColor, colorRange, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, lightDir, dirCone, ShaderUniformDataType.Vec4, count);
    }

    public void SetSurface(Material m)
    {
        Raylib.SetShaderValue(Shader, emission, Rgb(m.emissionColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, metallic, Math.Clamp(m.metallic, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, smoothness, Math.Clamp(m.smoothness, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, unlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
