using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;

namespace CanopyDash.Game.Ads;

/// <summary>
/// What a continue by video does to the road: the obstacles just around and ahead of the runner
/// (the one that ended the run among them) are taken away, so that the run goes on from where it
/// ended instead of crashing again at once. Coins and pick-ups stay.
/// </summary>
public sealed class ContinueOffer : Behaviour
{
    public float clearBehind = 5f;
    public float clearAhead = 45f;

    public int clearRoadAhead()
    {
        var scene = Scene!;
        var player = scene.Find("player");
        var tracks = scene.Find("TracksRoot");
        if (player == null || tracks == null) return 0;
        float z = player.Transform.Position.Z;
        int cleared = 0;
        foreach (var piece in tracks.Transform.Children)
        {
            if (!piece.GameObject.ActiveSelf) continue;
            var objects = piece.Find("trackObjects");
            if (objects == null) continue;
            foreach (var child in objects.Children)
            {
                var go = child.GameObject;
                var record = go.GetComponent<TrackObject>();
                if (!go.ActiveSelf || record == null || record.placeHolder || !IsObstacle(record.objectType)) continue;
                float oz = child.Position.Z;
                if (oz < z - clearBehind || oz > z + clearAhead) continue;
                go.SetActive(false);
                cleared++;
            }
        }
        Log.Info($"Continue: {cleared} obstacle(s) cleared ahead of the runner.");
        return cleared;
    }

    private static bool IsObstacle(Type type) => type >= Type.BarrierUp && type != Type.Ramp;
}
