using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>A signboard that shows one of its signs, drawn again at every new run.</summary>
public sealed class Sign : Behaviour
{
    /// <summary>Every live signboard; destroyed ones leave it.</summary>
    public static readonly List<Sign> activeSignBoards = new();

    /// <summary>The sign variants: the direct children that draw something.</summary>
    public List<GameObject> signs = new();

    protected override void OnCreate()
    {
        signs.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<MeshRenderer>() != null) signs.Add(children[i].GameObject);
        if (!activeSignBoards.Contains(this)) activeSignBoards.Add(this);
        ShuffleSings();
    }

    protected override void OnDestroy() => activeSignBoards.Remove(this);

    public static void ShuffleSings()
    {
        for (int b = 0; b < activeSignBoards.Count; b++)
        {
            var board = activeSignBoards[b];
            var signs = board.signs;
            if (signs.Count == 0) continue;
            for (int i = 0; i < signs.Count; i++) signs[i]?.SetActive(false);
            var chosen = signs[board.Random.Range(0, signs.Count)];
            chosen?.SetActive(true);
        }
    }
}
