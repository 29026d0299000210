/*
 * Checks labels that show numbers by reading what they report and what they draw. A painter entry
 * starting with "line" means the label was drawn from its number buffer, and one starting with
 * "text" means it was drawn as ordinary text. NewLabel gives each label a canvas of its own, with
 * wrapping off so that the buffer can be used. RecordingPainter keeps the calls for comparison,
 * while CountingPainter serves the allocation test.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;
using Label = DisasterDash.Platform.UI.Text;

namespace DisasterDash.Platform.Tests.UI;

/// <summary>Labels of changing numbers: written with their pattern into a kept buffer and drawn from it.</summary>
public class NumberLabelTests
{
    [Fact]
    public void A_one_line_label_of_numbers_is_drawn_from_its_buffer_and_reads_as_its_pattern()
    {
        Engine engine = NewEngine();
        Label score = NewLabel(engine, "{0} point");
        score.SetNumber(371);
        Assert.Equal("371 point", score.Value);
        Assert.Equal(9, score.Length);

        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        // The entry holds the font size and the rect: a 500 by 100 box centred on (1280, 720)
        // starts at (1030, 670).
        Assert.Contains("line '371 point' 60 (1030,670,500,100)", painter.Calls);

        score.SetNumber(372);
        Assert.Equal("372 point", score.Value);
        Assert.Equal("Text \"372 point\" on label", score.ToString());
    }

    /// <summary>
    /// With a null pattern only the first of the two numbers is shown. Setting Value leaves number
    /// mode, so the label is drawn as text until the next SetNumber brings the buffer back.
    /// </summary>
    [Fact]
    public void Without_a_pattern_the_label_shows_the_number_alone_and_a_new_text_replaces_the_numbers()
    {
        Engine engine = NewEngine();
        Label count = NewLabel(engine, null);
        count.SetNumbers(42, 7);
        Assert.Equal("42", count.Value);

        count.Value = "done";
        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        Assert.Contains("text 'done' 60 (1030,670,500,100) spacing=1", painter.Calls);
        Assert.DoesNotContain(painter.Calls, c => c.StartsWith("line", StringComparison.Ordinal));

        count.SetNumber(8);
        painter.Calls.Clear();
        engine.Ui.Render(painter);
        Assert.Contains("line '8' 60 (1030,670,500,100)", painter.Calls);
    }

    /// <summary>
    /// Either wrapping or a line break in the pattern is enough to leave the one-line path, even
    /// though the content still comes from SetNumbers.
    /// </summary>
    [Theory]
    [InlineData(true, "now {0} instead of {1}", "text 'now 104 instead of 52' 60 (1030,670,500,100) spacing=1")]
    [InlineData(false, "now {0}\ninstead of {1}", "text 'now 104\ninstead of 52' 60 (1030,670,500,100) spacing=1")]
    public void A_label_of_numbers_that_may_take_more_lines_is_drawn_as_text(bool wrap, string format, string expected)
    {
        Engine engine = NewEngine();
        Label message = NewLabel(engine, format);
        message.Wrap = wrap;
        message.SetNumbers(104, 52);

        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        Assert.Contains(expected, painter.Calls);
    }

    [Fact]
    public void A_copy_of_a_label_of_numbers_writes_into_a_buffer_of_its_own()
    {
        Engine engine = NewEngine();
        Label original = NewLabel(engine, "X{0}");
        // Written before the copy is made, so the original's buffer already holds a number; if the
        // two shared it, "X5" would show up in both labels.
        original.SetNumber(1);
        Label copy = engine.Instantiate(original.GameObject, original.Transform.Parent).GetComponent<Label>()!;

        copy.SetNumber(5);
        Assert.Equal("X5", copy.Value);
        Assert.Equal("X1", original.Value);
        original.SetNumber(2);
        Assert.Equal("X5", copy.Value);

        var painter = new RecordingPainter();
        engine.Ui.Render(painter);
        Assert.Contains(painter.Calls, c => c.StartsWith("line 'X2'", StringComparison.Ordinal));
        Assert.Contains(painter.Calls, c => c.StartsWith("line 'X5'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first numbers and the first render come before the measurement, which keeps one-time
    /// allocations out of the count.
    /// </summary>
    [Fact]
    public void Numbers_that_change_every_frame_allocate_nothing()
    {
        Engine engine = NewEngine();
        Label distance = NewLabel(engine, NumberText.Alone);
        Label coins = NewLabel(engine, "and {0} of coins");
        var painter = new CountingPainter();
        distance.SetNumber(0);
        coins.SetNumber(0);
        engine.Ui.Render(painter);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 200; i++)
        {
            // Steps of 4999 take the number from four digits to six, ending at 200 * 4999 =
            // 999800, so growth in length is covered too.
            distance.SetNumber(i * 4999);
            coins.SetNumber(i);
            engine.Ui.Render(painter);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two labels over one warm-up render and 200 measured ones make 402 draws, which proves
        // that no frame was skipped.
        Assert.Equal(2 * 201, painter.Draws);
        // Value is read only after the measurement, as getting a string may itself allocate.
        Assert.Equal("999800", distance.Value);
        Assert.Equal("and 200 of coins", coins.Value);
    }

    private static Label NewLabel(Engine engine, string? format)
    {
        Canvas canvas = NewCanvas(engine);
        RectTransform rect = Box(canvas, "label", Vector2.Zero, new Vector2(500f, 100f), image: false);
        return rect.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 60f;
            l.Wrap = false;
            l.NumberFormat = format;
        });
    }
}
