using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The coin display and the coin shop: one object for the whole program run, so the same
/// balance label and shop panel serve every scene. The label counts to each new balance and
/// bumps; a pack asks the host for a rewarded video, and a watched one pays a fixed amount.
/// </summary>
public sealed class ShopCoinUI : Component
{
    /// <summary>Coins a watched video pays, whatever pack was chosen.</summary>
    public const int VideoReward = 6000;

    public Label? lbCoin;
    public SceneObject? panelShopCoin;
    public ShopCoinItem[] listShopCoinItem = Array.Empty<ShopCoinItem>();

    /// <summary>The panel's own captions (title, close, each pack's price caption), set from the pack in force.</summary>
    public Label? lbTitle, lbClose;

    /// <summary>The balance's own screen; it hides with the in-game display (the S key, a face capture).</summary>
    public SceneObject? coinDisplay;
    public string priceKey = "watchvideo";

    /// <summary>Real seconds the label takes to count to a new balance.</summary>
    public float countSeconds = 0.5f;

    [RuntimeState] private float shown = float.NaN, countFrom, countTo, countTime;
    [RuntimeState] private PlayerPersistentData? listening;

    public static ShopCoinUI? instance
    {
        get
        {
            var ctx = GameContext.Current;
            if (ctx == null) return null;
            var registered = ctx.GetSingleton<ShopCoinUI>();
            if (registered != null) return registered;
            var found = ctx.FindObjectOfType<ShopCoinUI>();
            if (found != null && !found.IsDestroyed && found.Claim()) return found;
            return null;
        }
    }

    public static ShopCoinUI? mInstance => instance;

    public PlayerPersistentData? pData => PlayerPersistentData.instance;

    [RuntimeState] private bool claimed;

    private bool Claim()
    {
        if (claimed) return true;
        if (!RegisterSingleton<ShopCoinUI>()) return false;
        claimed = true;
        Context.KeepAcrossLoads(SceneObject);
        return true;
    }

    protected override void OnCreate() => Claim();

    protected override void OnStart()
    {
        var p = pData;
        if (p == null) return;
        showCoin(p.Coin);
        // The first balance shows at once; only changes count.
        shown = countTo;
        countTime = countSeconds;
        if (lbCoin != null) lbCoin.text = p.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.OnCoinChange += showCoin;
        listening = p;
    }

    protected override void OnDestroyed()
    {
        if (listening != null) listening.OnCoinChange -= showCoin;
        listening = null;
    }

    public void showCoin(int amount)
    {
        countFrom = float.IsNaN(shown) ? amount : shown;
        countTo = amount;
        countTime = 0f;
        if (lbCoin == null) return;
        foreach (var t in lbCoin.SceneObject.GetComponents<Tween>())
        {
            if (t is not (TweenPosition or TweenRotation)) continue;
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    /// <summary>The balance the label shows right now (it counts towards the real one).</summary>
    public int ShownCoin => (int)MathF.Round(float.IsNaN(shown) ? countTo : shown);

    protected override void OnUpdate()
    {
        if (coinDisplay != null)
        {
            var hud = GameController.instance?.UIs;
            bool show = hud == null || hud.IsDestroyed || hud.ActiveSelf;
            if (coinDisplay.ActiveSelf != show) coinDisplay.SetActive(show);
        }
        if (lbCoin == null || countTime >= countSeconds && shown == countTo) return;
        countTime += Context.Time.UnscaledDeltaTime;
        float k = countSeconds <= 0f ? 1f : Math.Clamp(countTime / countSeconds, 0f, 1f);
        shown = k >= 1f ? countTo : countFrom + (countTo - countFrom) * Easing.Evaluate(Ease.QuadOut, k);
        lbCoin.text = ((int)MathF.Round(shown)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the balance covers <paramref name="price"/>; when it does not, the coin shop opens.</summary>
    public bool CheckEnoughCoin(int price)
    {
        var p = pData;
        if (p == null) return false;
        if (p.Coin < price) showShop();
        return p.Coin >= price;
    }

    public void showShop()
    {
        AdMander.Report("showShop");
        Context.Log.Write("AD");
        AdMander.instance?.CallHostGuarded("ShowCoinShop");
        panelShopCoin?.SetActive(true);
    }

    public void hideShop()
    {
        AdMander.Report("hideShop");
        panelShopCoin?.SetActive(false);
    }

    public void ChangeLanguage(Engine.Content.JsonText pack)
    {
        if (lbTitle != null) lbTitle.text = pack.GetText("shopcoin");
        if (lbClose != null) lbClose.text = pack.GetText("back");
        foreach (var item in listShopCoinItem)
        {
            item.price = pack.GetText(priceKey);
            if (item.lbPrice != null) item.lbPrice.text = item.price;
        }
    }

    public bool IsShopOpen => panelShopCoin?.ActiveSelf ?? false;

    /// <summary>Every pack leads to the same video and reward; the pack's name is not passed on.</summary>
    public void callPurchase(string itemSku)
        => AdMander.instance?.ShowReward(nameof(ShopCoinVideo_CallBack), nameof(ShopCoinUI), SceneObject, null);

    [RewardCallback]
    public void ShopCoinVideo_CallBack()
    {
        var p = pData;
        if (p == null) return;
        p.AddCoin(VideoReward);
        var flow = GameFlowData.instance;
        flow?.UpdateAchievement(GameAchievement.CoinShopRewards, 1);
        flow?.UpdateAchievement(GameAchievement.WatchedVideos, 1);
    }
}
