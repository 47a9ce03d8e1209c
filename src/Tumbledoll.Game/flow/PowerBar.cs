using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>The launch control: a bar that sweeps while the dismount button is held; release launches.</summary>
public sealed class PowerBar : Component
{
    /// <summary>Bar sweeps per game second (a full sweep takes 1/1.8 s).</summary>
    public const float SweepRate = 1.8f;

    /// <summary>
    /// A launch below this power was a tap, not a hold (let go within a sixth of a second): the HUD
    /// tells the player that holding gives power.
    /// </summary>
    public const float TapPower = 0.3f;

    public UiSprite? imageSprite;
    [RuntimeState] public bool down;
    [RuntimeState] public int side;
    public SceneObject? dismount, reset, ready;
    [RuntimeState] public GameController? gc;

    /// <summary>The power of the last launch from this bar (-1 before the first).</summary>
    [RuntimeState] public float launchedWith = -1f;

    public bool LastLaunchWasTap => launchedWith >= 0f && launchedWith < TapPower;

    /// <summary>The bar's fill, 0..1.</summary>
    public float Value
    {
        get => imageSprite?.FillAmount ?? storedValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (imageSprite != null) imageSprite.FillAmount = v;
            storedValue = v;
        }
    }

    [RuntimeState] private float storedValue;

    protected override void OnStart()
    {
        gc = GameController.instance;
        Value = 0;
        down = false;
        prepare();
    }

    protected override void OnUpdate()
    {
        if (!down) return;
        Value = Value + Context.Time.FrameDeltaTime * side * SweepRate;
        float v = Value;
        if (v >= 1f) side = -1;
        else if (v <= 0f) side = 1;
    }

    public void prepare()
    {
        Value = 0;
        dismount?.SetActive(true);
        reset?.SetActive(false);
        ready?.SetActive(false);
    }

    public void propsplacing()
    {
        dismount?.SetActive(false);
        reset?.SetActive(false);
        ready?.SetActive(true);
    }

    public void simulating()
    {
        dismount?.SetActive(false);
        ready?.SetActive(false);
        reset?.SetActive(true);
    }

    public void dismountDown() => down = true;

    /// <summary>
    /// Launches with the bar's fill. Only a launch set up and not paused takes off: a release that
    /// arrives while the game is paused (the player held on through Esc) ends the aim instead, so
    /// a run never starts with time stopped.
    /// </summary>
    public void dismountUp()
    {
        var controller = gc ?? GameController.instance;
        if (controller == null || controller.State != GAMESTATE.PREGAME_READY)
        {
            dismountCancel();
            return;
        }
        down = false;
        launchedWith = Value;
        controller.startSimulate(Value);
    }

    /// <summary>The hold ended without a launch (dragged off the button, or let go while paused): the aim starts over.</summary>
    public void dismountCancel()
    {
        down = false;
        side = 0;
        Value = 0;
    }

    public void resetDismount() => (gc ?? GameController.instance)?.resetSimulate();

    public void readyDismount() => (gc ?? GameController.instance)?.readySimulate();
}
