/*
 * Checks who is blamed when physics rejects an object: with a ContentSource component the failure
 * becomes a ContentException naming its file, without one the InvalidOperationException comes
 * through. Both halves build the same crate with a zero-width box.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Content;

public class ContentSourceTests
{
    [Fact]
    public void A_template_from_content_that_the_physics_refuses_is_an_error_naming_its_file()
    {
        var ctx = new GameContext(1);
        var template = new SceneObject("Crate");
        template.AddComponent<ContentSource>().file = "props/crate.json";
        template.AddComponent<Rigidbody>();
        template.AddComponent<BoxCollider>().size = new Vector2(0f, 1f);

        // Instantiating succeeds even with the bad size. The refusal only comes during Tick, when
        // the template load is long past, so the file name has to travel on the object.
        ctx.Instantiate(template, Vector2.Zero);
        var e = Assert.Throws<ContentException>(() => ctx.Tick());
        Assert.Equal("props/crate.json", e.File);
        Assert.Contains("cannot be built in the scene", e.Detail);
        Assert.Contains("positive size", e.Detail);

        // Built by code, the same mistake is the code's: it stays the exception it was.
        var plain = new SceneObject("Crate");
        plain.AddComponent<Rigidbody>();
        plain.AddComponent<BoxCollider>().size = new Vector2(0f, 1f);
        ctx.Instantiate(plain, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => ctx.Tick());
    }
}
