namespace CanopyDash.Engine.UI;

/// <summary>Horizontal fills rows left to right; vertical fills columns top to bottom.</summary>
public enum GridArrangement
{
    Horizontal,
    Vertical,
}
