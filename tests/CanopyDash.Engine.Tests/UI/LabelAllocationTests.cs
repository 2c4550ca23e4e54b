/*
 * Measures managed memory allocated while a label changes and is drawn again and again, and
 * expects none. Each case names a change in a table; the test builds one outlined label, warms up
 * for 100 frames, then compares the thread's allocation counter before and after 2,000 more. Frame
 * applies the change and draws only the overlay, so the fixture's other work is not measured.
 */
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>A label whose text or number changes every frame allocates nothing once its buffers fit.</summary>
public sealed class LabelAllocationTests
{
    /// <summary>
    /// The texts are made once and then cycled by frame number, so a change hands over an existing
    /// string and adds no allocation of its own.
    /// </summary>
    private static readonly string[] Plain = { "Ready", "Steady now", "Go" };
    private static readonly string[] Marked = { "[FF0000]12[-] coins", "a[00FF00]b[FFFF0080]c[-]d[-]e", "[b]x[-] y[FF0000" };
    private static readonly string[] Wrapped = { "[FF0000]one two[-] three four five", "six [00FF00]seven eight nine[-] ten\nnew line" };

    // Each frame's change: (label, frame) => ...; the captured-nothing lambdas are cached delegates.
    private static readonly Dictionary<string, Action<Label, int>> Changes = new()
    {
        ["unchanged"] = (_, _) => { },
        ["plain text"] = (l, i) => l.Text = Plain[i % Plain.Length],
        ["plain text, mark-up off"] = (l, i) => { l.SupportMarkup = false; l.Text = Marked[i % Marked.Length]; },
        ["mark-up text"] = (l, i) => l.Text = Marked[i % Marked.Length],
        ["wrapped mark-up text"] = (l, i) => { l.MaxWidth = 120f; l.Text = Wrapped[i % Wrapped.Length]; },
        ["numbers beyond 10000"] = (l, i) => l.SetNumber(10_000 + 7_919L * i),
        ["numbers and texts in turn"] = (l, i) =>
        {
            // Even frames set a negative number (or 0 on frame 0) and odd frames a marked-up text,
            // so the label keeps switching between its two kinds of content.
            if (i % 2 == 0) l.SetNumber(-1_000_003L * i);
            else l.Text = Marked[i % Marked.Length];
        },
    };

    public static TheoryData<string> Cases => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChangingAndDrawingAllocatesNothing(string change)
    {
        Label label = null!;
        var f = UIFixture.Build((s, root) =>
        {
            label = s.CreateObject("Label", root).AddComponent<Label>();
            label.Text = "0";
            label.Effect = LabelEffect.Outline;
        });
        // Used in place of the recording device, whose lists and copied strings would allocate on
        // every draw and spoil the count.
        var device = new NullRenderDevice();
        var apply = Changes[change];
        // Lets buffers grow and one-time work finish before counting starts.
        for (int i = 0; i < 100; i++) Frame(f, device, label, apply, i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Frame numbers start again at 0 but run further than in the warm-up: the large numbers
        // reach 10,000 + 7,919 * 1,999 = 15,840,081, against 793,981 before, so longer numbers
        // must still fit without new memory.
        for (int i = 0; i < 2_000; i++) Frame(f, device, label, apply, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A label that drew nothing would also allocate nothing, so this keeps the zero above
        // meaningful.
        Assert.True(device.LastFrameTexts > 0, "the label drew");
    }

    private static void Frame(UIFixture f, NullRenderDevice device, Label label, Action<Label, int> apply, int i)
    {
        apply(label, i);
        device.BeginFrame(default);
        f.Root.DrawOverlay(device);
        device.EndFrame();
    }
}
