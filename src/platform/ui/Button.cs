using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Platform.Ui;

/// <summary>
/// Clicks when a finger goes down on it and comes up on it again while it is interactable and live. It is hit through
/// the raycast-target graphics of its object and their children; its tint shows on <see cref="targetGraphic"/>.
/// </summary>
public sealed class Button : Component
{
    private Graphic? explicitTarget;

    public bool interactable { get; set; } = true;

    public UiEvent onClick { get; } = new();

    public Color normalTint { get; set; } = Color.white;

    public Color hoverTint { get; set; } = new(0.94f, 0.94f, 0.94f);

    public Color pressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color disabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.75f);

    /// <summary>The graphic the tint shows on; by default the first graphic on the button's object.</summary>
    public Graphic? targetGraphic
    {
        get => explicitTarget ?? sceneObject.Get<Graphic>();
        set => explicitTarget = value;
    }

    /// <summary>True while a finger that went down on the button is still over it.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>True while the mouse pointer is over the button.</summary>
    public bool isHovered { get; internal set; }

    public Color currentTint => !interactable ? disabledTint : isPressed ? pressedTint : isHovered ? hoverTint : normalTint;
}
