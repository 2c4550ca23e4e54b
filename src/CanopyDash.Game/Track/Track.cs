using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>The record on the root of every track piece.</summary>
public sealed class Track : Behaviour
{
    public string ID = "";
    public float zSize;
    public bool positioned;
    public float spawnStartPos;
    public float spawnEndPos;
    public bool CanSpawnAtEveryWhere;
    public bool CanSpawnAtMaximum;
    public bool injectedTrack;

    protected override void OnCreate()
    {
        // A clone without an authored ID is known by its template's name.
        if (ID == "") ID = GameObject.Name.Replace("(Clone)", "");
    }

    /// <summary>Prepares the piece; the flow may call it, the piece itself needs nothing more.</summary>
    public void init() { }
}
