namespace Gridiron.Engine;

/// <summary>Fades and gates a whole subtree: alpha multiplies down, input can be switched off.</summary>
public sealed class UIGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Buttons below still block presses but do not fire.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, presses pass through the subtree as if it were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
