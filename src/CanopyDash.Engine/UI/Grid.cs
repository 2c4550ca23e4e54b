using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Lays out its active children in cells: the first cell's centre at the object's origin, further
/// columns to the right and further rows downwards. Lays out once on its first frame and whenever
/// <see cref="Reposition"/> is called (after children were added, removed or switched).
/// </summary>
public sealed class Grid : Behaviour
{
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;
    public float CellWidth { get; set; } = 200f;
    public float CellHeight { get; set; } = 200f;
    /// <summary>Cells per row (horizontal) or per column (vertical); 0 keeps everything on one line.</summary>
    public int MaxPerLine { get; set; }
    /// <summary>Inactive children take no cell.</summary>
    public bool HideInactive { get; set; } = true;

    protected internal override void OnFirstFrame() => Reposition();

    public void Reposition()
    {
        int index = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.IsDestroyed || (HideInactive && !child.GameObject.ActiveSelf)) continue;
            int along = MaxPerLine > 0 ? index % MaxPerLine : index;
            int across = MaxPerLine > 0 ? index / MaxPerLine : 0;
            (int col, int row) = Arrangement == GridArrangement.Horizontal ? (along, across) : (across, along);
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(col * CellWidth, -row * CellHeight, p.Z);
            index++;
        }
    }
}
