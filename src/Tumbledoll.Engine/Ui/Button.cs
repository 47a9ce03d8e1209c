using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Makes the widget on its object clickable. A press is always followed by one release; a click
/// follows the release only when the pointer (or the focus, for a pad) is still on the button,
/// otherwise the cancel does (the player dragged off to change their mind).
/// Scene data binds each of the four to an operation of a component by name.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public Component? target;
    public string operation = "";
    public Component? pressTarget;
    public string pressOperation = "";
    public Component? releaseTarget;
    public string releaseOperation = "";
    public Component? cancelTarget;
    public string cancelOperation = "";

    public Color normalColor = Color.White;
    public Color hoverColor = new(255, 244, 214);
    public Color pressedColor = new(205, 205, 210);
    public Color disabledColor = new(150, 150, 156, 200);
    /// <summary>How much the button shrinks while held, so a press reads at a glance.</summary>
    public float pressedScale = 0.95f;
    /// <summary>How much the button grows under the pointer, so the player sees what a click would hit.</summary>
    public float hoverScale = 1.05f;

    public event Action<Button>? Clicked;
    public event Action<Button>? Pressed;
    public event Action<Button>? Released;

    public bool IsPressed { get; private set; }
    /// <summary>Under the pointer (as of the canvas's latest layout).</summary>
    public bool IsHovered
    {
        get
        {
            if (IsAttached && SceneObject.Live) SceneObject.GetComponentInParent<UiCanvas>()?.EnsureLaidOut();
            return HoveredNow;
        }
        internal set => HoveredNow = value;
    }

    /// <summary>The hover as it stands, without catching it up: what the layout itself reads.</summary>
    internal bool HoveredNow { get; private set; }
    public bool IsFocused { get; internal set; }

    public ButtonLook Look => !interactable ? ButtonLook.Disabled
        : IsPressed ? ButtonLook.Pressed
        : HoveredNow || IsFocused ? ButtonLook.Hover
        : ButtonLook.Normal;

    public Color LookColor => Look switch
    {
        ButtonLook.Disabled => disabledColor,
        ButtonLook.Pressed => pressedColor,
        ButtonLook.Hover => hoverColor,
        _ => normalColor,
    };

    /// <summary>Binds the click to an operation of <paramref name="component"/>.</summary>
    public void Bind(Component component, string operationName)
    {
        target = component;
        operation = operationName;
    }

    /// <summary>A whole tap as the player would make it: press, release, click.</summary>
    public void Tap()
    {
        if (!interactable) return;
        Press();
        Release(click: true);
    }

    /// <summary>Holds the button down, as the pointer or a key standing for the button does.</summary>
    public void Press()
    {
        if (IsPressed) return;
        IsPressed = true;
        Pressed?.Invoke(this);
        UiOperation.Call(pressTarget, pressOperation, this, "the press");
    }

    /// <summary>Lets the button go: with <paramref name="click"/> it clicks, without it cancels.</summary>
    public void Release(bool click)
    {
        if (!IsPressed) return;
        IsPressed = false;
        Released?.Invoke(this);
        UiOperation.Call(releaseTarget, releaseOperation, this, "the release");
        if (!click) UiOperation.Call(cancelTarget, cancelOperation, this, "the cancel");
        else if (interactable && !IsDestroyed)
        {
            Clicked?.Invoke(this);
            UiOperation.Call(target, operation, this, "the click");
        }
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsFocused = false;
    }
}
