using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// Builds a running game: services, the objects that live for the whole program run, and the
/// scenes. The window and the headless runs use the same setup.
/// </summary>
public sealed class GameSetup
{
    public GameSetup(ContentLibrary content, Catalogue catalogue, Action<string>? log = null)
    {
        Content = content;
        Catalogue = catalogue;
        Log = log ?? GameLog.ToStandardError;
    }

    public ContentLibrary Content { get; }
    public Catalogue Catalogue { get; }
    public Action<string> Log { get; }

    /// <summary>The settings file; null plays on a throw-away profile in memory.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>Language code that overrides the device's (the window's --lang); null reads the system.</summary>
    public string? Language { get; set; }

    /// <summary>Extra services the window adds (audio device, input) before the scenes start.</summary>
    public Action<GameContext>? Configure { get; set; }

    public static GameSetup FromContentRoot(string? contentRoot = null, Action<string>? log = null)
    {
        var content = new ContentLibrary(contentRoot ?? ContentLibrary.FindContentRoot());
        return new GameSetup(content, Catalogue.Load(content), log);
    }

    public GameContext CreateContext(int seed)
    {
        var ctx = new GameContext(seed, Log);
        Populate(ctx);
        return ctx;
    }

    /// <summary>
    /// Adds the game to a running context: services not yet present, the objects that live for
    /// the whole program run, and the scene builders.
    /// </summary>
    public void Populate(GameContext ctx)
    {
        using var scope = ctx.Enter();
        if (ctx.GetService<HostBridge>() == null) ctx.SetService(new HostBridge(ctx, new DesktopHost(ctx)));
        var store = ctx.GetService<SettingsStore>() ?? Settings ?? SettingsStore.OpenInMemory(ctx.Log.Write);
        ctx.SetService<IProfileStore>(new SettingsProfileStore(store));
        ctx.SetService(Content);
        GameLook.AddTo(SpriteAtlas.For(ctx));
        // Synthesise the sounds now rather than at the first scream of a run.
        GameSounds.Install(ctx);
        Configure?.Invoke(ctx);

        ctx.Scenes.Register(GameplayScene.Name, scene => GameplayScene.Build(scene, this));
        ctx.Scenes.Register(MenuScene.Name, scene => MenuScene.Build(scene, this));
        var boot = ctx.Scenes.CreateEmpty("boot");
        var flow = boot.Create("GameFlowData").AddComponent<GameFlowData>();
        Catalogue.ApplyTo(flow);
        LoadLanguages(flow);
        var profile = boot.Create("PlayerPersistentData").AddComponent<PlayerPersistentData>();
        // The language chosen in the options, unless the command line names one.
        if (Language == null && DesktopOptions.Language(profile) is { } chosen) flow.SelectLanguage(chosen);
        DesktopOptions.Apply(profile, ctx);
        AppWindow.For(ctx).Fullscreen = DesktopOptions.Fullscreen(profile);
        boot.Create("AdMander").AddComponent<AdMander>();
        NoticeBoard.For(ctx);
        ProfileNotice.Create(ctx);
        boot.Create("CorvelServices").AddComponent<CorvelServices>();
        MenuSprites.Register(SpriteAtlas.For(ctx), flow, Content);
        PersistentUi.Build(boot);
        ShopCoinUI.instance?.ChangeLanguage(flow.selectedLangpack);
    }

    private void LoadLanguages(GameFlowData flow)
    {
        flow.langEngPack = Content.ReadText("lang/en.json");
        flow.langRusPack = Content.ReadText("lang/ru.json");
        flow.langGerPack = Content.ReadText("lang/de.json");
        flow.langSpnPack = Content.ReadText("lang/es.json");
        flow.langItaPack = Content.ReadText("lang/it.json");
        flow.deviceLanguage = Language ?? DeviceLanguage.FromSystem();
        flow.LoadLanguagleFile();
    }
}
