/*
 * Runs the menu's item shop. Each tab method empties the grid, fills it with the priced items of
 * one category and restyles the tabs; showList itself only adds cells, so ClearGrid has to come
 * first. Buying takes two steps: showUnlockDiaglog remembers the item and opens the confirmation,
 * then unlock buys what was remembered and closes it. MenuUIController opens and closes the shop
 * and rebuilds the list after a language change.
 */
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The menu's item shop: one category at a time under four tabs; items are unlocked for coins
/// here and chosen for play in the gameplay scene.
/// </summary>
public sealed class MenuShopUI : Component
{
    public GameFlowData? gameFlowData;
    public PlayerPersistentData? playerPersistentData;
    public SHOP_TYPE t;
    public Grid? grid;
    public SceneObject? dialogConfirm;
    public Label? lbConfirm;
    public Label? lbNameItemConfirm;
    public SceneObject? shopItemUIPrefab;
    public SceneObject? shopdialog;
    /// <summary>
    /// The item awaiting confirmation, with its price and cell below: set by showUnlockDiaglog,
    /// read by unlock, and not cleared when the dialog closes.
    /// </summary>
    public string iString = "";
    public int iPrice;
    public ShopItemMenu? iProccessing;
    /// <summary>
    /// Depths of the unselected tabs by index. Together with buttonSprDepth they interleave, so
    /// each tab's content is one above its own background and one below the previous tab's
    /// background: 11, 10, then 9, 8.
    /// </summary>
    public int[] buttonbgDepth = { 10, 8, 6, 4 };
    public int[] buttonSprDepth = { 11, 9, 7, 5 };
    public Color[] buttonColors = { new(230, 230, 230, 255), new(210, 210, 210, 255), new(190, 190, 190, 255), new(170, 170, 170, 255) };
    public UiSprite[] buttonSprites = Array.Empty<UiSprite>();
    public Color selectColor = new(255, 255, 255, 255);
    public UiSprite? sprConfirmItem;
    /// <summary>The item's own picture in the unlock dialog.</summary>
    public FigureView? figConfirmItem;

    public const float TabHeight = 82f;
    public const float SelectedTabHeight = 100f;

    /// <summary>Raised with each cell made, so the scene can dress it (the item's picture).</summary>
    public event Action<ShopItemMenu, InstantiateObject>? CellMade;

    protected override void OnCreate()
    {
        gameFlowData = GameFlowData.instance;
        playerPersistentData = PlayerPersistentData.instance;
    }

    public void ShowShopChar()
    {
        AdMander.Report("ShowShopChar");
        Context.Log.Write("AD");
        ClearGrid();
        showList(SHOP_TYPE.DOLL);
        SetButton(0);
    }

    public void ShowShopVehicle() => Tab("ShowShopVehicle", SHOP_TYPE.VEHICLE, 1);
    public void ShowShopItem() => Tab("ShowShopItem", SHOP_TYPE.KIT, 2);
    public void ShowShopProp() => Tab("ShowShopProp", SHOP_TYPE.PROP, 3);

    private void Tab(string report, SHOP_TYPE type, int index)
    {
        AdMander.Report(report);
        ClearGrid();
        showList(type);
        SetButton(index);
    }

    public void ClearGrid()
    {
        if (grid == null) return;
        var children = grid.SceneObject.Children;
        // Goes backwards, so the walk holds even if destroying a child shortens the list.
        for (int i = children.Count - 1; i >= 0; i--) Context.Destroy(children[i]);
    }

    /// <summary>
    /// Gives null without a flow or for a type that has no tab here; showList then adds no cells.
    /// </summary>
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

    public void showList(SHOP_TYPE type)
    {
        shopdialog?.SetActive(true);
        // Kept so that MenuUIController.RefreshTexts can list the same category again.
        t = type;
        var pool = Pool(type);
        var flow = gameFlowData ?? GameFlowData.instance;
        if (pool == null || grid == null || shopItemUIPrefab == null) return;
        foreach (var entry in pool)
        {
            // Free items are everyone's from the start: nothing to sell.
            if (entry.price == 0) continue;
            var cellObj = Context.Instantiate(shopItemUIPrefab, System.Numerics.Vector2.Zero, 0f, grid.SceneObject);
            var cell = cellObj.GetComponent<ShopItemMenu>()!;
            cell.setItem(entry.id, LocalText.ItemName(key => flow?.LanguageText(key) ?? "", type, entry.id, entry.itemName), entry.price, type, this);
            cellObj.Transform.LocalScale = System.Numerics.Vector2.One;
            // Raised after setItem, so a listener gets a cell that is already filled and placed
            // under the grid.
            CellMade?.Invoke(cell, entry);
        }
        // Layout goes through a zero-delay Invoke, as cells just cleared can still be among the
        // grid's children and would take up places.
        Invoke(nameof(resetPos), 0f);
    }

    /// <summary>The live cells, in grid order (those removed this frame left out).</summary>
    public List<ShopItemMenu> Cells()
    {
        var list = new List<ShopItemMenu>();
        if (grid == null) return list;
        foreach (var ch in grid.SceneObject.Children)
            if (!ch.IsDestroyed && ch.GetComponent<ShopItemMenu>() is { } c) list.Add(c);
        return list;
    }

    public void resetPos()
    {
        if (grid == null) return;
        grid.Reposition();
        // Scrolls back only after the cells have their places; the ScrollView is looked for on the
        // grid's direct parent alone.
        grid.SceneObject.Parent?.GetComponent<ScrollView>()?.ResetPosition();
    }

    public void SetButton(int id)
    {
        // Resets all tabs first, so the one selected before drops back. The remainder lets short
        // tables repeat: with four entries, a fifth tab uses entry 0.
        for (int i = 0; i < buttonSprites.Length; i++) Style(i, buttonColors[i % buttonColors.Length], buttonbgDepth[i % buttonbgDepth.Length], buttonSprDepth[i % buttonSprDepth.Length], TabHeight);
        // Depths 12 and 13 lie above the tables' highest, 11, so the selected tab overlaps its
        // neighbours. An id out of range leaves no tab selected.
        if (id >= 0 && id < buttonSprites.Length) Style(id, selectColor, 12, 13, SelectedTabHeight);
    }

    private void Style(int i, Color tint, int bgDepth, int sprDepth, float height)
    {
        var bg = buttonSprites[i];
        bg.color = tint;
        bg.depth = bgDepth;
        bg.size = new System.Numerics.Vector2(bg.size.X, height);
        var children = bg.SceneObject.Children;
        // Only the first two children take the content depth; further ones keep their own.
        for (int c = 0; c < children.Count && c < 2; c++)
            foreach (var w in children[c].GetComponents<Widget>()) w.depth = sprDepth;
    }

    public void showUnlockDiaglog(string itemString, int price, ShopItemMenu cell)
    {
        var coins = ShopCoinUI.instance;
        // The balance is checked before anything is stored, so a refused request leaves the
        // remembered item untouched.
        if (coins == null || !coins.CheckEnoughCoin(price)) return;
        dialogConfirm?.SetActive(true);
        iString = itemString;
        iPrice = price;
        iProccessing = cell;
        UnlockDialog.Show(cell, gameFlowData ?? GameFlowData.instance, lbConfirm, lbNameItemConfirm, sprConfirmItem, figConfirmItem);
    }

    public void hideUnlockDiaglog()
    {
        AdMander.Report("hideUnlockDiaglog");
        dialogConfirm?.SetActive(false);
    }

    public void unlock()
    {
        AdMander.Report("unlock");
        if (iProccessing != null) unlockItem(iString, iPrice, iProccessing);
        // The dialog closes whether or not the purchase went through.
        hideUnlockDiaglog();
    }

    public void unlockItem(string itemString, int price, ShopItemMenu cell)
    {
        UnlockDialog.Buy(playerPersistentData ?? PlayerPersistentData.instance, itemString, price, cell);
    }

    public void hide()
    {
        AdMander.Report("hide");
        shopdialog?.SetActive(false);
        // Cells aren't kept while the shop is closed; the next tab method builds them anew.
        ClearGrid();
    }

    /// <summary>
    /// Read from the dialog object itself, and false when there is none; the menu's back key relies
    /// on it.
    /// </summary>
    public bool IsOpen => shopdialog?.ActiveSelf ?? false;
}
