/*
 * Sets up the showcase scene and stays on as the hub its components share. Start, the only way to
 * get an instance, registers a builder and loads the scene; Build then creates the backdrop,
 * ground, props, camera, director and widgets and links them. It makes no figure: the director's
 * Throw does that each round and stores it in Figure, where the director's other steps look it up.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Showcase;

/// <summary>
/// The window's demonstration scene: a level-like backdrop, a jointed figure that falls onto the
/// ground and comes apart, effects on impacts and a camera that follows and zooms.
/// </summary>
public sealed class ShowcaseScene
{
    public const string SceneName = "showcase";
    public static readonly Color GroundTop = new(112, 186, 84);
    public static readonly Color GroundEdge = new(58, 112, 50);
    public static readonly Color Earth = new(150, 112, 78);
    public static readonly Color HazardYellow = new(250, 200, 30);
    public static readonly Color ExplosiveRed = new(214, 44, 40);
    public const float GroundY = 0f;
    /// <summary>
    /// FigureImpacts compares a contact's object name with this to call for gears, so the block
    /// must be created under it.
    /// </summary>
    public const string HazardName = "HazardBlock";

    private ShowcaseScene(GameContext ctx, bool autoplay)
    {
        Context = ctx;
        Autoplay = autoplay;
    }

    public GameContext Context { get; }
    public bool Autoplay { get; }
    /// <summary>
    /// Null until the first throw, then replaced by the director in each round.
    /// </summary>
    public SceneObject? Figure { get; internal set; }
    public GameCamera? Camera { get; private set; }
    public ShowcaseDirector? Director { get; private set; }
    public ShowcaseHud? Hud { get; private set; }

    public static ShowcaseScene Start(GameContext ctx, bool autoplay)
    {
        var show = new ShowcaseScene(ctx, autoplay);
        SpriteAtlas.For(ctx);
        // The lambda captures this instance, so loading the scene fills in its Camera, Director
        // and Hud, which are null before that.
        ctx.Scenes.Register(SceneName, s => show.Build(s));
        ctx.Scenes.Load(SceneName);
        return show;
    }

    private void Build(Scene scene)
    {
        var sky = scene.Create("Sky").AddComponent<SkyGradient>();
        sky.top = new Color(84, 156, 226);
        sky.bottom = new Color(206, 232, 246);

        BuildHexagons(scene);
        BuildGround(scene);
        var explosive = BuildProps(scene);

        var camObj = scene.Create("Camera");
        camObj.Transform.Position = new Vector3(0, 2.5f, GameCamera.DefaultDepth);
        Camera = camObj.AddComponent<GameCamera>();
        Camera.orthographicSize = 3.2f;
        var follow = camObj.AddComponent<ShowcaseCamera>();

        var dirObj = scene.Create("Director");
        Director = dirObj.AddComponent<ShowcaseDirector>();
        Director.show = this;
        Director.follow = follow;
        Director.explosive = explosive;
        Director.autoplay = Autoplay;
        follow.floorY = GroundY;
        // The widgets come after the director because their buttons bind to it; the hud they
        // return is then handed back, so that hits and tears can raise the score.
        Hud = ShowcaseUi.Build(scene, Director);
        Director.hud = Hud;
    }

    // Soft translucent hexagons far behind: the decoration groups of a level.
    private static void BuildHexagons(Scene scene)
    {
        var group = scene.Create("Hexagons");
        // The fixed seed repeats the same backdrop at each start. The draws are taken in sequence,
        // so adding or moving one changes every hexagon after it.
        var rnd = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            var o = new SceneObject("Hex");
            o.SetParent(group, keepWorldPose: false);
            // Steps of 1.9 plus up to 1 of jitter spread the row from x = -22 to about 26.5, at
            // heights from 1.5 to 9.5.
            o.Transform.LocalPosition = new Vector3(-22f + i * 1.9f + (float)rnd.NextDouble(), 1.5f + (float)rnd.NextDouble() * 8f, 0);
            o.Transform.LocalRotation = (float)rnd.NextDouble() * 60f;
            float r = 0.6f + (float)rnd.NextDouble() * 1.6f;
            var s = o.AddComponent<SpriteRenderer>();
            s.shape = SpriteShape.Polygon;
            s.points = Enumerable.Range(0, 6).Select(k => Transform.Direction(k * 60f) * r).ToArray();
            // Next(30) yields 0 to 29, so alpha lies between 26 and 55 out of 255.
            s.color = Color.White.WithAlpha((byte)(26 + rnd.Next(30)));
            s.sortingOrder = -50;
        }
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Transform.Position = new Vector3(0, GroundY, 0);
        var earth = ground.AddComponent<SpriteRenderer>();
        earth.shape = SpriteShape.Rectangle;
        earth.size = new Vector2(80f, 12f);
        // Shifted down by half its height of 12, so the top edge lies exactly at GroundY. The
        // grass does the same with 0.25 for its 0.5.
        earth.offset = new Vector2(0, -6f);
        earth.color = Earth;
        earth.sortingOrder = -20;
        var grass = ground.AddComponent<SpriteRenderer>();
        grass.shape = SpriteShape.RoundedRectangle;
        grass.size = new Vector2(80f, 0.5f);
        grass.cornerRadius = 0.2f;
        grass.offset = new Vector2(0, -0.25f);
        grass.color = GroundTop;
        grass.outlineColor = GroundEdge;
        grass.outlineWidth = 0.08f;
        grass.sortingOrder = -19;
        // Same size and offset as the earth sprite, so the figure lands on the drawn surface;
        // change them together.
        var solid = ground.AddComponent<BoxCollider>();
        solid.size = new Vector2(80f, 12f);
        solid.offset = new Vector2(0, -6f);
        solid.friction = 0.8f;
    }

    private static SceneObject BuildProps(Scene scene)
    {
        // A red explosive on the right and a yellow-black striped block on the left.
        var barrel = scene.Create("Explosive");
        // Half of the 0.9 height, which stands the barrel on the ground; the block below uses 0.35
        // for its 0.7.
        barrel.Transform.Position = new Vector3(2.4f, GroundY + 0.45f, 0);
        var body = barrel.AddComponent<SpriteRenderer>();
        body.shape = SpriteShape.RoundedRectangle;
        body.size = new Vector2(0.6f, 0.9f);
        body.cornerRadius = 0.12f;
        body.color = ExplosiveRed;
        body.outlineWidth = 0.035f;
        body.shadow = true;
        body.sortingOrder = 1;
        var band = barrel.AddComponent<SpriteRenderer>();
        band.shape = SpriteShape.Rectangle;
        band.size = new Vector2(0.6f, 0.14f);
        band.color = new Color(250, 240, 230);
        band.sortingOrder = 2;
        // No rigidbody is added to the barrel or the block, so hard hits on them raise dust just
        // as the ground does.
        barrel.AddComponent<BoxCollider>().size = body.size;

        var block = scene.Create(HazardName);
        block.Transform.Position = new Vector3(-2.6f, GroundY + 0.35f, 0);
        var b = block.AddComponent<SpriteRenderer>();
        b.shape = SpriteShape.RoundedRectangle;
        b.size = new Vector2(1.4f, 0.7f);
        b.cornerRadius = 0.08f;
        b.color = HazardYellow;
        b.outlineWidth = 0.035f;
        b.shadow = true;
        b.sortingOrder = 1;
        for (int i = 0; i < 4; i++)
        {
            var stripe = block.AddComponent<SpriteRenderer>();
            stripe.shape = SpriteShape.Polygon;
            float x = -0.55f + i * 0.34f;
            // A parallelogram 0.14 wide that leans right by 0.2 from bottom to top. With a step of
            // 0.34 between stripes, 0.2 of yellow is left in between.
            stripe.points = [new(x, -0.31f), new(x + 0.14f, -0.31f), new(x + 0.34f, 0.31f), new(x + 0.2f, 0.31f)];
            stripe.color = Color.Ink;
            stripe.sortingOrder = 2;
        }
        block.AddComponent<BoxCollider>().size = b.size;
        return barrel;
    }
}
