using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The text painted on a bonus target; its mesh is built from the text in block strokes.</summary>
public sealed class TargetLabel : Component
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            _text = value;
            if (GetComponent<MeshRenderer>() is { } r) r.Mesh = BlockText.Build(value);
        }
    }
}
