namespace CanopyDash.Engine.UI;

/// <summary>
/// Texts made from a small count ("3X", "Combat mode over: 3 beaten"), each made once and kept (and
/// interned, so that the log keeps its line too), so that a line or label that shows a count does not
/// build a new string every time. Counts outside 0..<see cref="Limit"/> are made anew each time.
/// </summary>
public sealed class CountedTexts
{
    private readonly Func<int, string> make;
    private readonly string?[] made;

    public CountedTexts(Func<int, string> make, int limit = 64)
    {
        this.make = make;
        made = new string?[limit + 1];
    }

    public int Limit => made.Length - 1;

    public string this[int count] =>
        (uint)count < (uint)made.Length ? made[count] ??= string.Intern(make(count)) : make(count);
}
