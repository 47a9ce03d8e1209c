using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Flow;

/// <summary>The launch control: a bar that sweeps while the dismount button is held; release launches.</summary>
public sealed class PowerBar : Component
{
    /// <summary>Bar sweeps per game second (a full sweep takes 1/1.8 s).</summary>
    public const float SweepRate = 1.8f;

    public UiSprite? imageSprite;
    [RuntimeState] public bool down;
    [RuntimeState] public int side;
    public SceneObject? dismount, reset, ready;
    [RuntimeState] public GameController? gc;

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

    public void dismountUp()
    {
        down = false;
        (gc ?? GameController.instance)?.startSimulate(Value);
    }

    public void resetDismount() => (gc ?? GameController.instance)?.resetSimulate();

    public void readyDismount() => (gc ?? GameController.instance)?.readySimulate();
}
