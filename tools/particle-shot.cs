#!/usr/bin/env -S dotnet run
#:project ../src/Tumbledoll/Tumbledoll.csproj
#:property AllowUnsafeBlocks=true
// Draws a frame of the first level full of effects (every kind the gameplay scene shows) through
// the window's own world renderer and saves it, to check how particles look and what they cost.
// Usage: dotnet run tools/particle-shot.cs OUT.png [bursts]   (run under xvfb-run on a machine without a display)
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Rendering;

string outPath = args.Length > 0 ? args[0] : "particles.png";
int bursts = args.Length > 1 ? int.Parse(args[1]) : 30;
// The content folder is found from this script's own directory, or from the current directory if
// the runtime does not supply that.
string root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? ".", "..", "content"));

var setup = GameSetup.FromContentRoot(root, _ => { });
var ctx = setup.CreateContext(7);
// The context is entered before the static instance properties below are read.
using var scope = ctx.Enter();
var flow = GameFlowData.instance!;
// The level is chosen before the gameplay scene loads.
flow.levelPrefab = flow.levelList[0];
ctx.Scenes.Load(GameplayScene.Name);
ctx.Run(3);
var camera = GameCamera.Main(ctx)!;
var centre = camera.Position;
var m = GameParticlesManager.instance!;
var spurt = GameEffects.BloodSpurt();
var rnd = new Random(3);
// Picks a random point around the camera centre, 1.6 times wider than high: a spread of 5 gives up
// to 8 sideways and 5 up or down.
Vector2 Around(float spread) => centre + new Vector2((float)(rnd.NextDouble() * 2 - 1) * spread * 1.6f, (float)(rnd.NextDouble() * 2 - 1) * spread);
// The default 30 bursts give 10 meteors, 5 small explosions, 3 large ones and 90 spurts. The tick
// after each burst leaves the particles at different ages.
for (int i = 0; i < bursts; i++)
{
    m.showBloodParticle(Around(camera.orthographicSize * 0.8f));
    m.showDustParticle(Around(camera.orthographicSize * 0.8f));
    m.showGearParticle(Around(camera.orthographicSize * 0.8f));
    if (i % 3 == 0) m.showMeteorParticle(Around(camera.orthographicSize * 0.6f));
    if (i % 6 == 0) m.showExplodeSmallParticle(Around(camera.orthographicSize * 0.6f));
    if (i % 10 == 0) m.showExplodeParticle(Around(camera.orthographicSize * 0.5f));
    for (int k = 0; k < 3; k++) m.showParticle(spurt, Around(camera.orthographicSize * 0.7f), new Vector3(0, 0, rnd.Next(360)), null, 1f);
    ctx.Tick();
}
ctx.Run(4);
// The game is not ticked after this, so all 30 frames draw the same particles and their times can
// be compared.
int alive = ctx.FindObjectsOfType<ParticleEmitter>().Sum(e => e.AliveCount);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The window comes before the textures and renderer, since raylib needs its graphics context to
// upload them.
Raylib.InitWindow(Screen.ReferenceWidth, Screen.ReferenceHeight, "particles");
Rlgl.DisableBackfaceCulling(); // as the window does
var textures = new TextureStore(root, new GameLog(Console.Error.WriteLine));
var world = new WorldRenderer(textures);
var times = new List<double>();
for (int frame = 0; frame < 30; frame++)
{
    Raylib.BeginDrawing();
    var sw = Stopwatch.StartNew();
    world.Draw(ctx);
    // Flushes the batched draw calls inside the timed span; otherwise part of the cost would fall
    // in EndDrawing.
    Rlgl.DrawRenderBatchActive();
    sw.Stop();
    times.Add(sw.Elapsed.TotalMilliseconds);
    if (frame == 29)
    {
        // The last frame is read back before EndDrawing swaps the buffers, and after the stopwatch
        // has stopped.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, outPath);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}
// Sorting puts the median at index 15 of 30 and the maximum last.
times.Sort();
Console.WriteLine($"{alive} particles; world drawing {times[times.Count / 2]:F2} ms median, {times[^1]:F2} ms max over {times.Count} frames; saved {outPath}");
// Textures are released while the window's graphics context still exists.
textures.Dispose();
Raylib.CloseWindow();
