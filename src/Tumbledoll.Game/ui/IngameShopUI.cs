using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The chooser before a launch: every item of one category, the owned ones handed to the run
/// controller, the others unlocked for coins as in the menu shop.
/// </summary>
public sealed class IngameShopUI : Component, IPropChooser
{
    public GameFlowData? gameFlowData;
    public PlayerPersistentData? playerPersistentData;
    public GameController? gameController;
    public SHOP_TYPE t;
    public Grid? grid;
    public SceneObject? dialog;
    public Label? lbConfirm;
    public Label? lbBanner;
    public PropPlacer? placerProccessing;
    public SceneObject? shopItemUIPrefab;
    public string iString = "";
    public int iPrice;
    public ShopItemUI? iProccessing;
    public UiSprite? sprConfirmItem;
    public Label? lbNameItemConfirm;
    /// <summary>The item's own picture in the unlock dialog.</summary>
    public FigureView? figConfirmItem;

    /// <summary>Raised with each cell made, so the scene can dress it (the item's picture).</summary>
    public event Action<ShopItemUI, InstantiateObject?>? CellMade;

    protected override void OnCreate()
    {
        gameFlowData = GameFlowData.instance;
        playerPersistentData = PlayerPersistentData.instance;
        gameController = GameController.instance;
    }

    public bool IsOpen => SceneObject.ActiveSelf;

    [RuntimeState] private long closedTick = -1;

    /// <summary>Open, or closed by this tick's input: the key that picked an item does not launch too.</summary>
    public bool HoldsKeys => IsOpen || closedTick == Context.Time.TickCount;

    public InstantiateObject[]? Pool(SHOP_TYPE type)
    {
        var flow = gameFlowData ?? GameFlowData.instance;
        if (flow == null) return null;
        return type switch
        {
            SHOP_TYPE.DOLL => flow.dollPoolPrefab,
            SHOP_TYPE.VEHICLE => flow.vehiclePoolPrefab,
            SHOP_TYPE.KIT => flow.kitPoolPrefab,
            SHOP_TYPE.PROP => flow.propPoolPrefab,
            _ => null,
        };
    }

    public void showList(SHOP_TYPE type, PropPlacer? placer)
    {
        SceneObject.SetActive(true);
        placerProccessing = placer;
        t = type;
        string? banner = type switch
        {
            SHOP_TYPE.DOLL => "selectdoll",
            SHOP_TYPE.VEHICLE => "selectvehicle",
            SHOP_TYPE.KIT => "selectkit",
            SHOP_TYPE.PROP => "selectprop",
            _ => null,
        };
        if (banner == null) return;
        var flow = gameFlowData ?? GameFlowData.instance;
        if (lbBanner != null) lbBanner.text = flow?.LanguageText(banner) ?? "";
        var pool = Pool(type);
        if (pool == null || grid == null || shopItemUIPrefab == null) return;
        if (type != SHOP_TYPE.DOLL) Cell(-1, flow?.LanguageText("none") ?? "", 0, type, null);
        foreach (var entry in pool)
            Cell(entry.id, LocalText.ItemName(key => flow?.LanguageText(key) ?? "", type, entry.id, entry.itemName), entry.price, type, entry);
        grid.Reposition();
        grid.SceneObject.Parent?.GetComponent<ScrollView>()?.ResetPosition();
        // The new cells are laid out with the next frame; the focus goes to them then.
        focusPending = true;
    }

    [RuntimeState] private bool focusPending;

    protected override void OnLateUpdate()
    {
        if (!focusPending) return;
        focusPending = false;
        FocusFirst();
    }

    private void Cell(int id, string name, int price, SHOP_TYPE type, InstantiateObject? entry)
    {
        var cellObj = Context.Instantiate(shopItemUIPrefab!, Vector2.Zero, 0f, grid!.SceneObject);
        var cell = cellObj.GetComponent<ShopItemUI>()!;
        cell.setItem(id, name, price, type, this);
        cellObj.Transform.LocalScale = Vector2.One;
        CellMade?.Invoke(cell, entry);
    }

    /// <summary>The keys and the pad start on the item in use.</summary>
    private void FocusFirst()
    {
        var canvas = GetComponentInParent<UiCanvas>();
        if (canvas == null) return;
        int current = t switch
        {
            SHOP_TYPE.DOLL => gameController?.lastDollID ?? 0,
            SHOP_TYPE.VEHICLE => gameController?.lastVehicleID ?? -1,
            SHOP_TYPE.KIT => gameController?.lastKitID ?? -1,
            _ => -1,
        };
        var cells = Cells();
        var pick = cells.Find(c => c.id == current) ?? (cells.Count > 0 ? cells[0] : null);
        canvas.Focused = pick?.GetComponent<Button>();
    }

    /// <summary>The live cells, in grid order (those removed this frame left out).</summary>
    public List<ShopItemUI> Cells()
    {
        var list = new List<ShopItemUI>();
        if (grid == null) return list;
        foreach (var ch in grid.SceneObject.Children)
            if (!ch.IsDestroyed && ch.GetComponent<ShopItemUI>() is { } c) list.Add(c);
        return list;
    }

    public void showUnlockDiaglog(string itemString, int price, ShopItemUI cell)
    {
        var coins = ShopCoinUI.instance;
        if (coins != null && !coins.CheckEnoughCoin(price)) return;
        if (coins == null && (playerPersistentData ?? PlayerPersistentData.instance)?.Coin < price)
        {
            // No coin shop in this scene: the host is asked for it, as the menu's coin shop would.
            AdMander.instance?.CallHostGuarded("ShowCoinShop");
            return;
        }
        dialog?.SetActive(true);
        iString = itemString;
        iPrice = price;
        iProccessing = cell;
        UnlockDialog.Show(cell, gameFlowData ?? GameFlowData.instance, lbConfirm, lbNameItemConfirm, sprConfirmItem, figConfirmItem);
        var canvas = GetComponentInParent<UiCanvas>();
        if (canvas != null) canvas.Focused = null;
    }

    public void hideUnlockDiaglog()
    {
        AdMander.Report("hideUnlockDiaglog");
        dialog?.SetActive(false);
    }

    public void unlock()
    {
        AdMander.Report("unlock");
        if (iProccessing != null) unlockItem(iString, iPrice, iProccessing);
        hideUnlockDiaglog();
    }

    public void unlockItem(string itemString, int price, ShopItemUI cell)
    {
        UnlockDialog.Buy(playerPersistentData ?? PlayerPersistentData.instance, itemString, price, cell);
    }

    public void useItem(int id, SHOP_TYPE type)
    {
        var gc = gameController ?? GameController.instance;
        switch (type)
        {
            case SHOP_TYPE.DOLL: gc?.createDoll(id); break;
            case SHOP_TYPE.VEHICLE: gc?.createVehicle(id); break;
            case SHOP_TYPE.KIT: gc?.createKit(id); break;
            case SHOP_TYPE.PROP: if (placerProccessing != null) gc?.placeProp(id, placerProccessing); break;
        }
        hide();
    }

    public void hide()
    {
        AdMander.Report("hide");
        dialog?.SetActive(false);
        SceneObject.SetActive(false);
        closedTick = Context.Time.TickCount;
        if (grid == null) return;
        var children = grid.SceneObject.Children;
        for (int i = children.Count - 1; i >= 0; i--) Context.Destroy(children[i]);
    }

    /// <summary>Esc or the pad's B: the unlock dialog first, then the chooser.</summary>
    public void Back()
    {
        if (dialog != null && dialog.ActiveSelf) hideUnlockDiaglog();
        else hide();
    }
}
