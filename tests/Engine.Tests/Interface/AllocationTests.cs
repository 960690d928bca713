/*
 * Guards the interface's update against per-frame garbage: it builds a button, a text field and a
 * scroll list with rows, brings them to a state with one widget focused and another hovered, then
 * counts the bytes that a hundred updates allocate.
 */
using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

public sealed class AllocationTests
{
    [Fact]
    public void An_unchanging_interface_allocates_nothing_per_frame()
    {
        TextField field = null!;
        Button button = null!;
        var fixture = new InterfaceFixture((scene, root) =>
        {
            button = new Button("Play") { AnchoredPosition = new(0, 100) };
            InterfaceFixture.Add(scene, root, "Play", button);
            field = new TextField { Text = "Ström" };
            InterfaceFixture.Add(scene, root, "Name", field);
            var list = new ScrollList { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new(200, 100) };
            var listObject = InterfaceFixture.Add(scene, root, "List", list);
            for (var i = 0; i < 5; i++)
            {
                InterfaceFixture.Add(scene, listObject, "Row", new Button("row"));
            }
        });
        // PixelCenter reads ScreenRect, so a frame must lay the widgets out before the click can
        // be aimed.
        fixture.Idle();
        fixture.Click(fixture.PixelCenter(field));
        Assert.True(field.Focused);
        // Hover the button with the field focused: every routing path runs each frame.
        fixture.Step(fixture.PixelCenter(button));
        Assert.True(button.Hovered);

        // The counter covers this thread alone. The loop calls Update directly because a fixture
        // step would itself allocate an InputState and its sets.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            fixture.System.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(field.Focused);
    }
}
