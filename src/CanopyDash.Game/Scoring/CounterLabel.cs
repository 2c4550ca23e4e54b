using CanopyDash.Engine.UI;

namespace CanopyDash.Game.Scoring;

/// <summary>A label that shows a number and is written only when the number changes.</summary>
internal sealed class CounterLabel
{
    private readonly Label? label;
    private int shown;
    private bool valid;

    public CounterLabel(Label? label) => this.label = label;

    public void Show(int value)
    {
        if (label == null) return;
        // The text may have been set elsewhere (the authored "0"); the first write always lands.
        if (valid && shown == value && ReferenceEquals(label.Text, lastText)) return;
        shown = value;
        valid = true;
        lastText = NumberText.Of(value);
        label.Text = lastText;
    }

    private string? lastText;
}
