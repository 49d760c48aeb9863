namespace Gridiron.Engine;

/// <summary>
/// A press on the button's rectangle (or a child's raycast target) holds it; it fires on a
/// release inside. While held and under the finger it draws at <see cref="PressedScale"/> and darker.
/// </summary>
public sealed class UIButton : Component
{
    public event Action? OnClick;

    public bool Interactable { get; set; } = true;
    public float PressedScale { get; set; } = 0.95f;
    public float PressedShade { get; set; } = 0.8f;

    /// <summary>Held and the finger is over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Number of clicks so far (a test or the scripted player can watch it).</summary>
    public int ClickCount { get; private set; }

    public UIRect? Rect => Owner.GetComponent<UIRect>();

    /// <summary>Fires the handlers as a tap would (for the scripted player and tests).</summary>
    public void Click()
    {
        ClickCount++;
        OnClick?.Invoke();
    }

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        if (Rect is { } r) r.PressScale = pressed ? PressedScale : 1f;
    }

    protected internal override void OnDisabled() => SetPressed(false);
}
