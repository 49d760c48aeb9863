using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// The sky's gradient without the texture lookup of raylib's default shader, which a software
/// rasterizer pays for on every pixel of sky.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public Shader Shader { get; } = Raylib.LoadShaderFromMemory(Vs, Fs);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
