namespace Tumbledoll.Engine.Ui;

/// <summary>
/// A sprite of the atlas drawn at the widget's size and colour. Below a fill amount of 1 only
/// that share shows, in the fill direction (the launch bar, dials, progress bars).
/// </summary>
public class UiSprite : Widget
{
    public string spriteName = "";
    public FillDirection fillDirection = FillDirection.Horizontal;
    public bool fillInvert;
    private float fillAmount = 1f;

    /// <summary>Share shown, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The entry named by <see cref="spriteName"/> in the game's atlas (the default one if the game set none), or null.</summary>
    public SpriteEntry? Entry
    {
        get
        {
            if (string.IsNullOrEmpty(spriteName) || SceneObject.Context is not { } ctx) return null;
            return SpriteAtlas.For(ctx).TryGet(spriteName, out var e) ? e : null;
        }
    }

    /// <summary>Resizes the widget to the native size of its atlas entry.</summary>
    public void SetNativeSize()
    {
        var e = Entry ?? throw new InvalidOperationException($"Sprite '{spriteName}' of '{SceneObject.Name}' is not in the sprite atlas, so it has no native size.");
        size = e.Size;
    }

    /// <summary>The visible part of the rectangle for horizontal and vertical fills (radial fills show all of it).</summary>
    public UiRect FilledRect
    {
        get
        {
            var r = LocalRect;
            if (fillAmount >= 1f || fillDirection == FillDirection.Radial360) return r;
            return fillDirection switch
            {
                FillDirection.Horizontal => fillInvert
                    ? new UiRect(r.Right - r.Width * fillAmount, r.Y, r.Width * fillAmount, r.Height)
                    : new UiRect(r.X, r.Y, r.Width * fillAmount, r.Height),
                _ => fillInvert
                    ? new UiRect(r.X, r.Y, r.Width, r.Height * fillAmount)
                    : new UiRect(r.X, r.Bottom - r.Height * fillAmount, r.Width, r.Height * fillAmount),
            };
        }
    }

}
