/*
 * Tests a registry that maps a path to a builder delegate, and the ObjectTemplate that wraps one
 * builder under a name. A test registers or constructs a template, instantiates it under a parent
 * and checks the resulting hierarchy or the logged lines. The registry is static, so entries
 * outlive a test unless Dispose clears them. The alias avoids a clash with this namespace, whose
 * last part is also Templates.
 */
using Registry = Tessera.Runtime.Templates.Templates;

namespace Tessera.Runtime.Tests.Templates;

[Collection("World")]
public sealed class TemplatesTests : WorldTest
{
    private sealed class Marker : Behaviour
    {
        public int Value;
    }

    public override void Dispose()
    {
        Registry.Clear();
        base.Dispose();
    }

    [Fact]
    public void Instantiate_builds_a_new_object_under_the_parent_each_time()
    {
        Registry.Register("Prefabs/Dialog/PauseDialog", parent =>
        {
            var go = new GameObject("PauseDialog", parent);
            go.AddComponent<Marker>().Value = 7;
            return go;
        });
        var canvas = new GameObject("Canvas");

        var first = Registry.Instantiate("Prefabs/Dialog/PauseDialog", canvas.Transform);
        var second = Registry.Instantiate<Marker>("Prefabs/Dialog/PauseDialog", canvas.Transform);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second!.GameObject);
        Assert.Equal(7, second.Value);
        // Exactly two children, in creation order: the builder has already attached the object,
        // and Instantiate must not list it twice.
        Assert.Equal(new[] { first.Transform, second.Transform }, canvas.Transform.Children);
    }

    [Fact]
    public void Unknown_path_is_null_with_a_warning()
    {
        Assert.Null(Registry.Instantiate("Prefabs/Scene/Nothing", null));
        Assert.Contains("Prefabs/Scene/Nothing", Assert.Single(Lines(LogLevel.Warning)));
    }

    [Fact]
    public void A_builder_that_ignores_the_parent_is_moved_under_it_and_a_failing_one_yields_null()
    {
        var parent = new GameObject("Parent");
        // This builder discards its parent argument, so only Instantiate itself can have put the
        // result under Parent.
        var careless = new ObjectTemplate("careless", _ => new GameObject("Loose"));
        var broken = new ObjectTemplate("broken", _ => throw new InvalidOperationException("boom"));

        var built = careless.Instantiate(parent.Transform);

        Assert.Same(parent.Transform, built!.Transform.Parent);
        Assert.Null(broken.Instantiate(parent.Transform));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("broken") && l.Contains("boom"));
    }
}
