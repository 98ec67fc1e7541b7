using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>Fades a subtree and can make it ignore the pointer or refuse interaction.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons, toggles and sliders below respond only while this is set.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When cleared, the pointer passes through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from applying below this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
