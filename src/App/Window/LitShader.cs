using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// One directional light, ambient and linear fog by distance (unlit skips both); flat normals give
/// the faceted look. The instanced variant reads each copy's pose and tint from one attribute.
/// Light is per vertex (exact on flat faces, a shade off at most on the smooth track), so a software
/// rasterizer has less to carry and to shade per pixel; fog stays per pixel, as the floor and the
/// cliffs are a few huge triangles.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec3 fragView;
        out vec4 fragColor;
        void shade(vec3 worldPos, vec3 worldNormal, vec4 color) {
            vec4 base = color * colDiffuse;
            float diffuse = max(dot(normalize(worldNormal), -lightDir), 0.0);
            fragColor = vec4(mix(base.rgb * (ambient + lightColor * diffuse), base.rgb, unlit), base.a);
            fragView = worldPos - viewPos;
        }
        """;

    private const string Vs = "#version 330\n" + Lighting + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main() {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // An affine pose leaves its bottom row free, so the tint rides there: one attribute per copy,
    // which is all raylib's instanced draw feeds. Lighting and fog match the single-object shader.
    private const string InstancedVs = "#version 330\n" + Lighting + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec3 worldPos = vec3(model * vec4(vertexPosition, 1.0));
            // The cofactor matrix is the inverse transpose up to a scale, and costs three cross products.
            mat3 m = mat3(model);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            shade(worldPos, cof * vertexNormal * sign(dot(m[0], cof[0])), vertexColor * tint);
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in vec3 fragView;
        in vec4 fragColor;
        uniform vec4 fogColor;
        uniform vec2 fogRamp;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            float fog = clamp(length(fragView) * fogRamp.x + fogRamp.y, 0.0, 1.0) * fogColor.a * (1.0 - unlit);
            finalColor = vec4(mix(fragColor.rgb, fogColor.rgb, fog), fragColor.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRamp, _unlit;
    private float _lastUnlit = -1;

    public unsafe LitShader(bool instanced = false)
    {
        Material = Raylib.LoadMaterialDefault();
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVs : Vs, Fs);
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material.Shader = Shader;
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRamp = Raylib.GetShaderLocation(Shader, "fogRamp");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    /// <summary>Scene-wide values, once per drawn frame; directions and points in raylib's frame.</summary>
    public void SetFrame(Vector3 lightDirection, Rgba light, Rgba ambient, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        var fog = RenderSettings.FogColor;
        Raylib.SetShaderValue(Shader, _fogColor, new Vector4(fog.R, fog.G, fog.B, RenderSettings.Fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        // The ramp from the fog's start to its end as a scale and an offset of the distance.
        float scale = 1f / MathF.Max(RenderSettings.FogEnd - RenderSettings.FogStart, 0.001f);
        Raylib.SetShaderValue(Shader, _fogRamp, new Vector2(scale, -RenderSettings.FogStart * scale), ShaderUniformDataType.Vec2);
        _lastUnlit = -1;
        SetUnlit(false);
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == _lastUnlit) return;
        _lastUnlit = v;
        Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Float);
    }

    public unsafe void SetColor(Rgba c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(c);

    /// <summary>A pose for the instanced variant: the raylib model matrix with the tint in its bottom row.</summary>
    public static Matrix4x4 InstancePose(in Matrix4x4 model, Rgba tint)
    {
        var m = model;
        // Rounded to bytes like the single-object colour, so both paths tint alike.
        m.M41 = Byte(tint.R) / 255f; m.M42 = Byte(tint.G) / 255f; m.M43 = Byte(tint.B) / 255f; m.M44 = Byte(tint.A) / 255f;
        return m;
    }

    public static Color ToColor(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose() => Raylib.UnloadMaterial(Material); // unloads the shader too
}
