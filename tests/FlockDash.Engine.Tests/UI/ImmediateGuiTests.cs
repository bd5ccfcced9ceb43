/*
 * Drives controls that are drawn by calling OnGUI again each frame, and checks clicks, draw order,
 * scrolling, style copies and the life of a handler. MakePanel registers a Panel with the
 * ImmediateGui service, and a Step then runs one pass over it while it is enabled. Input is queued
 * before the Step that should see it, and a press is remembered between passes as the active
 * control. The draw list is read after a Step and holds what that pass drew.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.UI;

public class ImmediateGuiTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    // GUI rectangles are y-down; the screen is 720 px tall, so GUI y = 720 − touch y
    private static Vector2 Touch(float guiX, float guiY) => new(guiX, 720 - guiY);

    private sealed class Panel : Behaviour, IOnGuiHandler
    {
        public readonly UIRect ButtonRect = new(20, 600, 100, 50);
        public int Clicks, Passes;
        public string Log = "";

        /// <summary>
        /// The text area is called before the button, and the draw list test relies on that order.
        /// </summary>
        public void OnGUI()
        {
            Passes++;
            Gui.TextArea(new UIRect(10, 10, 300, 100), Log);
            if (Gui.Button(ButtonRect, "Close")) Clicks++;
        }
    }

    private Panel MakePanel()
    {
        var panel = new SceneObject("DevPanelRuntime").AddComponent<Panel>();
        _engine.Context.GetService<ImmediateGui>().Register(panel);
        return panel;
    }

    [Fact]
    public void Button_IsClickedWhenPressedAndReleasedInside_Once()
    {
        var panel = MakePanel();
        var input = _engine.Context.Input;
        // GUI (50, 620) is touch (50, 100), inside the button, which spans 600 to 650 in GUI y.
        input.PointerDown(0, Touch(50, 620));
        _engine.Step();
        Assert.True(Gui.HasActiveControl);
        input.PointerUp(0, Touch(60, 630));
        _engine.Step();
        Assert.Equal(1, panel.Clicks);
        // Idle frames would raise the count again if the release were not used up by the first
        // click.
        _engine.Step(3);
        Assert.Equal(1, panel.Clicks);
        Assert.False(Gui.HasActiveControl);
        // 1 + 1 + 3 steps give five passes, so a frame with input does not run OnGUI a second
        // time.
        Assert.Equal(5, panel.Passes);
    }

    [Theory]
    [InlineData(50f, 620f, 500f, 100f)]  // pressed inside, lifted outside
    [InlineData(500f, 100f, 50f, 620f)]  // pressed outside, lifted inside
    public void Button_IsNotClicked_UnlessBothEndsAreInside(float downX, float downY, float upX, float upY)
    {
        var panel = MakePanel();
        var input = _engine.Context.Input;
        input.PointerDown(0, Touch(downX, downY));
        _engine.Step();
        input.PointerUp(0, Touch(upX, upY));
        // The second step would catch a click that arrived a frame late.
        _engine.Step(2);
        Assert.Equal(0, panel.Clicks);
    }

    [Fact]
    public void DrawList_HoldsBackgroundsAndText_InTheOrderTheControlsWereCalled()
    {
        var panel = MakePanel();
        panel.Log = "0000 hello";
        // Log is read inside OnGUI, so the new text reaches the draw list only with a step.
        _engine.Step();
        var list = _engine.Context.GetService<ImmediateGui>().DrawList;
        var kinds = list.Commands.ToArray().Select(c => c.Kind == UIDrawKind.Text ? "text:" + c.Text : "box").ToArray();
        // A control adds its box and then its text: commands 0 and 1 are the text area, 2 and 3
        // the button.
        Assert.Equal(new[] { "box", "text:0000 hello", "box", "text:Close" }, kinds);
        Assert.Equal(new UIRect(20, 600, 100, 50), list[2].Rect);
        // the label is centred in its button
        var close = list[3];
        float width = TextLayout.Measure(close.Font!, "Close", 0, 5, close.FontSizePx);
        Assert.Equal(20 + (100 - width) / 2, close.Position.X, 3);
    }

    [Fact]
    public void TextArea_KeepsTheLastLinesInView()
    {
        var panel = MakePanel();
        panel.Log = string.Join("\n", Enumerable.Range(0, 40).Select(i => i.ToString("0000")));
        _engine.Step();
        var texts = _engine.Context.GetService<ImmediateGui>().DrawList.Commands.ToArray()
            .Where(c => c.Kind == UIDrawKind.Text && c.Text != "Close").ToList();
        Assert.Equal("0039", texts[^1].Text);
        Assert.DoesNotContain(texts, c => c.Text == "0000");
        // The area starts at y = 10 and is 100 high, so lines scrolled out of it must not be
        // listed at all.
        Assert.All(texts, c => Assert.InRange(c.Position.Y, 10f, 110f));
    }

    [Fact]
    public void StyleCopy_ChangesOnlyTheCopy()
    {
        var skin = new GuiSkin();
        var style = new GuiStyle(skin.TextArea) { FontName = "Fonts/Courier Prime", FontSize = 12, Padding = RectOffset.All(8) };
        style.SetAllStates(null, Color.Black, new Color(0.32156864f, 0.9254902f, 0.60784316f, 1));
        // If the copy shared its Normal state object with the skin, both colours would be the
        // same.
        Assert.NotEqual(style.Normal.TextColor, skin.TextArea.Normal.TextColor);
        Assert.Equal(14, skin.TextArea.FontSize);
    }

    [Fact]
    public void DisabledHandler_IsNotCalled_AndDestroyedOneIsDropped()
    {
        var panel = MakePanel();
        panel.Enabled = false;
        _engine.Step();
        Assert.Equal(0, panel.Passes);
        // Enabling is enough to bring the passes back; the panel stays registered while disabled.
        panel.Enabled = true;
        _engine.Step();
        Assert.Equal(1, panel.Passes);
        SceneObject.Destroy(panel.SceneObject); // gone at the end of the next frame, which still draws it
        _engine.Step(3);
        Assert.Equal(2, panel.Passes);
    }
}
