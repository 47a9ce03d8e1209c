/*
 * Checks the draw list that RenderQueue.Build makes from a game's scene: its order and what it
 * leaves out. Each test sets up its own GameContext and scene, calls Build once when the sprites
 * are ready, and compares the names of the objects behind Items. Build is handed only the context,
 * so a sprite must be in a scene of that context to be found.
 */
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Rendering;

public class RenderQueueTests
{
    [Fact]
    public void Draws_back_to_front_by_sorting_order_keeping_scene_order_on_ties()
    {
        var ctx = new GameContext();
        var scene = ctx.Scenes.CreateEmpty("test");
        // Order 1 goes to s1, s3 and s5, order 2 to s2, order 3 to s0 and s4. The repeated values
        // matter: a sort that isn't stable could swap names within a group.
        var orders = new[] { 3, 1, 2, 1, 3, 1 };
        var sprites = new List<SpriteRenderer>();
        var parent = scene.Create("parent");
        for (int i = 0; i < orders.Length; i++)
        {
            // Half under a parent, half at the root: order between them comes from the scene walk.
            var o = new SceneObject("s" + i);
            if (i % 2 == 0) o.SetParent(parent, keepWorldPose: false); else scene.Add(o);
            var s = o.AddComponent<SpriteRenderer>();
            s.sortingOrder = orders[i];
            sprites.Add(s);
        }
        var queue = new RenderQueue();
        queue.Build(ctx);

        var names = queue.Items.Cast<SpriteRenderer>().Select(s => s.SceneObject.Name).ToArray();
        // Scene walk: parent's children s0, s2, s4, then roots s1, s3, s5.
        Assert.Equal(new[] { "s1", "s3", "s5", "s2", "s0", "s4" }, names);
    }

    [Fact]
    public void Leaves_out_what_cannot_be_seen()
    {
        var ctx = new GameContext();
        var scene = ctx.Scenes.CreateEmpty("test");
        SpriteRenderer Make(string name)
        {
            var s = scene.Create(name).AddComponent<SpriteRenderer>();
            return s;
        }
        Make("shown");
        Make("disabled").Enabled = false;
        Make("inactive").SceneObject.SetActive(false);
        Make("transparent").tint = Color.White.WithAlpha((byte)0);
        var noFill = Make("clear fill");
        noFill.color = Color.Clear;
        // Clear like the sprite before it, but the outline width above zero is enough to keep it
        // in the queue.
        var outlined = Make("outline only");
        outlined.color = Color.Clear;
        outlined.outlineWidth = 0.05f;
        // Visible in itself but never added to the scene, so the scene walk must not reach it.
        var template = new SceneObject("template").AddComponent<SpriteRenderer>();

        var queue = new RenderQueue();
        queue.Build(ctx);
        Assert.Equal(new[] { "shown", "outline only" }, queue.Items.Cast<SpriteRenderer>().Select(s => s.SceneObject.Name));
        Assert.DoesNotContain(template, queue.Items);
    }
}
