/*
 * Checks that the context's lookups by interface follow scene changes. The gameplay scene is
 * loaded twice and the menu once: the second load must yield a new run, clock and effects, and the
 * menu none. Objects from the first scene are kept just to compare identities.
 */
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Flow;

/// <summary>Lower folders find the run, the clock and the effects by interface; a reload must hand them the new ones.</summary>
public class SharedServicesTests
{
    [Fact]
    public void A_reloaded_gameplay_scene_gives_the_new_doll_the_new_run_clock_and_effects_and_the_menu_none()
    {
        var f = new GameFixture();
        var ctx = f.Context;
        var first = f.Controller;
        object? firstClock, firstEffects;
        using (f.Enter())
        {
            Assert.Same(first, ctx.Live<IRun>());
            Assert.Same(first, first.currentDoll!.gc);
            firstClock = ctx.Live<IGameTime>();
            firstEffects = ctx.Live<IParticleEffects>();
            Assert.NotNull(firstClock);
            Assert.NotNull(firstEffects);
            // The load is only requested here; the ticks after the using block carry it out.
            ctx.Scenes.Load(GameplayScene.Name);
        }
        ctx.Tick();
        ctx.Tick();
        using (f.Enter())
        {
            var second = f.Controller;
            Assert.NotSame(first, second);
            Assert.Same(second, ctx.Live<IRun>());
            // The doll must hold the new controller too, or it would go on reporting to the
            // destroyed one.
            Assert.Same(second, second.currentDoll!.gc);
            Assert.NotSame(firstClock, ctx.Live<IGameTime>());
            Assert.NotSame(firstEffects, ctx.Live<IParticleEffects>());
            ctx.Scenes.Load(MenuScene.Name);
        }
        ctx.Tick();
        ctx.Tick();
        Assert.Null(ctx.Live<IRun>());
        Assert.Null(ctx.Live<IGameTime>());
        Assert.Null(ctx.Live<IParticleEffects>());
    }
}
