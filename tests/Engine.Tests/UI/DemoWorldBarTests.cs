/*
 * Checks that the DemoWorldBar template draws into the world list, leaves the screen list empty
 * and does not count as a widget under the pointer.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class DemoWorldBarTests
{
    [Fact]
    public void The_world_bar_draws_on_a_world_canvas_sized_in_world_units()
    {
        using var host = UiFixture.Host();
        host.LoadScene("T", _ =>
        {
            var bar = EngineObject.Instantiate(host.Assets.Templates.Get("DemoWorldBar"));
            bar.Transform.Position = new Vector3(0, 2, 0);
        });
        host.Step();
        var world = UiDrawList.Current.World;
        Assert.Empty(UiDrawList.Current.Screen.Batches.ToArray());
        Assert.NotEmpty(world.Batches.ToArray());
        var m = world.Batches[0].World;
        // The bar stands at y = 2, and 150 canvas units at 0.01 each add 1.5.
        var top = Vector3.Transform(new Vector3(0, 150, 0), m);
        Assert.Equal(3.5f, top.Y, 3);
        Assert.False(EventSystem.IsPointerOverWidget());
    }
}
