using System.Collections;
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Powerups;

namespace CanopyDash.Game.Track;

/// <summary>
/// Keeps the track built ahead of the runner and recycled behind it. Every piece and placeable object
/// for normal play is cloned once, at creation, into pools; during play they are only activated, moved,
/// re-parented and deactivated. A free pooled piece or object is inactive, parked at <see cref="rootPos"/>
/// under "TracksRoot" or "TrackObjectsRoot", with its positioned flag false.
/// </summary>
public sealed class TrackGenerator : Behaviour
{
    // Pool clones per object type, indexed by the type's value minus one.
    private static readonly int[] maxCountPerType =
    {
        300, 50, 50, 50, 10, 10, 10, 10, 20, 20, 20, 40, 40, 0, 10, 10, 10, 10, 20,
        20, 20, 20, 20, 20, 20, 20, 20, 20,
        10, 10, 10, 10, 10, 10, 10, 10,
        10, 10, 10, 10, 10, 10,
        40, 40,
    };

    /// <summary>A piece far end must be this far behind the runner before the piece is taken away.</summary>
    private const float ClearMargin = 50f;

    public List<GameObject> startTracks = new();
    public List<GameObject> tracks = new();
    public List<GameObject> trackObjects = new();
    public List<GameObject>? trackInjections = new();
    public GameObject? tutorialTrack;
    public GameObject? tutorialTrackInstance;
    public List<GameObject> startTrackPool = new();
    public List<GameObject> trackPool = new();
    public List<GameObject> injectedTrackPool = new();
    public List<GameObject> trackObjectPool = new();
    public bool startTrackPlaced;
    public bool tutorialTrackPlaced;
    public float trackCurrentZ;
    public float trackRenderDistance = 300f;
    public GameObject? fixTrack;
    public GameObject? testTrack;
    public GameObject? player;
    public GameObject? tracksRoot;
    public GameObject? trackObjectsRoot;
    public Vector3 rootPos = new(0f, 0f, -5000f);
    public PowerupController? powerupController;
    public bool testMode;
    public bool testSwitch;

    // Scratch lists reused by every draw and disposal, so that laying a piece allocates nothing.
    [NonSerialized] private readonly List<GameObject> candidates = new();
    [NonSerialized] private readonly List<GameObject> disposeScratch = new();
    [NonSerialized] private readonly List<CoinLine> coinLineScratch = new();
    [NonSerialized] private bool missingPieceLogged;
    [NonSerialized] private int formationCapacity = MinFormationCapacity;
    // Injected pieces that fell behind, parked like pooled pieces until the next injection of their ID.
    [NonSerialized] private readonly List<GameObject> parkedInjections = new();
    // Fallback clones belong to no pool; they are kept here so that they can be taken away behind the
    // runner like any other piece, and their objects go back to the pool.
    [NonSerialized] private readonly List<GameObject> fallbackTracks = new();

    public int getMaxCountPerTrackObject(TrackObject trackObject) => MaxCountOf(trackObject.objectType);

    private static int MaxCountOf(TrackObject.ObjectType objectType)
    {
        int type = (int)objectType;
        return type >= 1 && type <= maxCountPerType.Length ? maxCountPerType[type - 1] : 0;
    }

    /// <summary>
    /// How many clones of an object template the pools hold: none of villains, which are placed by their
    /// own means, nor of a template without a record.
    /// </summary>
    public static int PoolCountOf(GameObject template)
    {
        if (template.GetComponent<CharacterObstacle>() != null) return 0;
        var record = template.GetComponent<TrackObject>();
        return record == null ? 0 : MaxCountOf(record.objectType);
    }

    private float PlayerZ => player != null ? player.Transform.Position.Z : 0f;

    private Transform? TracksParent => tracksRoot?.Transform;

    // ---- building the pools ----

    protected override void OnCreate()
    {
        var scene = Scene!;
        player = scene.Find("player");
        tracksRoot = scene.Find("TracksRoot");
        trackObjectsRoot = scene.Find("TrackObjectsRoot");
        powerupController = scene.Find("GameCore")?.GetComponent<PowerupController>();
        if (tracksRoot == null) Log.Warn("TrackGenerator: no \"TracksRoot\" in the scene; pieces are laid at the scene root.");
        if (trackObjectsRoot == null) Log.Warn("TrackGenerator: no \"TrackObjectsRoot\" in the scene; free objects are parked at the scene root.");

        if (Settings.GetInt("tutorial", 0) == 0 && tutorialTrack != null)
            tutorialTrackInstance = ClonePooledPiece(tutorialTrack);

        foreach (var template in startTracks)
            if (template != null) startTrackPool.Add(ClonePooledPiece(template));
        foreach (var template in tracks)
            if (template != null) trackPool.Add(ClonePooledPiece(template));

        foreach (var template in trackObjects)
        {
            if (template == null) continue;
            int count = PoolCountOf(template);
            for (int i = 0; i < count; i++)
            {
                var clone = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, trackObjectsRoot?.Transform);
                clone.Transform.Position = rootPos;
                clone.GetComponent<TrackObject>()!.placeHolder = false;
                clone.SetActive(false);
                PrepareAnimators(clone);
                trackObjectPool.Add(clone);
            }
        }
        ReserveFormations();
        PrepareInjections();
        ReserveLooks();
        // Every pooled object or piece can be a candidate, and a bonus piece can be out beside a parked one.
        candidates.EnsureCapacity(Math.Max(trackObjectPool.Count, startTrackPool.Count + trackPool.Count + 1));
        injectedTrackPool.EnsureCapacity(2 * parkedInjections.Count + 2);
        parkedInjections.EnsureCapacity(2 * parkedInjections.Count + 2);

        Reset();
    }

    /// <summary>
    /// One clone of each injected piece, made now and parked: the first bomb of a game comes minutes into
    /// it, and cloning its bonus piece there would allocate in the run.
    /// </summary>
    private void PrepareInjections()
    {
        if (trackInjections == null) return;
        foreach (var template in trackInjections)
        {
            string? id = template?.GetComponent<Track>()?.ID;
            if (id == null || ChooseInjection(id) != template || parkedInjections.Exists(p => p.GetComponent<Track>()?.ID == id)) continue;
            var clone = Scene!.Instantiate(template!, new Vector3(0f, 0f, -5000f), Quaternion.Identity);
            ReserveObjectRoom(clone);
            clone.Transform.SetParent(TracksParent);
            clone.Transform.Position = rootPos;
            clone.SetActive(false);
            PrepareAnimators(clone);
            parkedInjections.Add(clone);
        }
    }

    /// <summary>
    /// Room in the lists that follow what is laid (the scene's contrast looks, the moving coins and
    /// obstacles switched on) for every pooled piece and object out at once: a new high of them out
    /// would grow a list in a run.
    /// </summary>
    private void ReserveLooks()
    {
        // One walk over the pools for the three counts: this runs while the game loads.
        int looks = 0, coins = 0, obstacles = 0;
        foreach (var list in new[] { trackObjectPool, startTrackPool, trackPool, parkedInjections })
            foreach (var item in list) Count(item.Transform);
        if (tutorialTrackInstance != null) Count(tutorialTrackInstance.Transform);
        var registry = Scene!.Registry<ContrastLook>();
        registry.EnsureCapacity(registry.Count + looks);
        MovingCoin.activeCoins.EnsureCapacity(MovingCoin.activeCoins.Count + coins);
        MovingObstacle.activeMovingObstacles.EnsureCapacity(MovingObstacle.activeMovingObstacles.Count + obstacles);

        void Count(Transform t)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case ContrastLook: looks++; break;
                    case MovingCoin: coins++; break;
                    case MovingObstacle: obstacles++; break;
                }
            }
            for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i));
        }
    }

    /// <summary>The last injection template with the ID, or null.</summary>
    private GameObject? ChooseInjection(string ID)
    {
        GameObject? chosen = null;
        foreach (var template in trackInjections!)
        {
            var record = template?.GetComponent<Track>();
            if (record != null && string.Equals(record.ID, ID, StringComparison.Ordinal)) chosen = template;
        }
        return chosen;
    }

    private GameObject ClonePooledPiece(GameObject template)
    {
        var clone = Scene!.Instantiate(template, Vector3.Zero, Quaternion.Identity, TracksParent);
        clone.Transform.Position = rootPos;
        clone.SetActive(false);
        disposeEditorTrackItems(clone);
        PrepareAnimators(clone);
        ReserveObjectRoom(clone);
        return clone;
    }

    /// <summary>
    /// Room under a piece's "trackObjects" for an object beside each placeholder, so that filling the
    /// piece again and again in a run never grows its list of children.
    /// </summary>
    private void ReserveObjectRoom(GameObject piece)
    {
        var objectsRoot = FindChild(piece.Transform, "trackObjects");
        if (objectsRoot == null) return;
        objectsRoot.EnsureChildCapacity(2 * objectsRoot.ChildCount);
        // And as much room to take them away again.
        disposeScratch.EnsureCapacity(objectsRoot.ChildCount);
    }

    // Room for at least this many coins in every pooled formation; more when a piece has a longer line.
    private const int MinFormationCapacity = 32;

    /// <summary>
    /// Gives every pooled coin formation room for the longest line of any piece, so that laying one
    /// never grows its lists in a run.
    /// </summary>
    private void ReserveFormations()
    {
        int capacity = MinFormationCapacity;
        foreach (var list in new[] { startTracks, tracks, trackInjections ?? new List<GameObject>() })
            foreach (var piece in list)
                if (piece != null) capacity = Math.Max(capacity, LongestLine(piece));
        if (tutorialTrack != null) capacity = Math.Max(capacity, LongestLine(tutorialTrack));
        formationCapacity = capacity;
        foreach (var item in trackObjectPool)
        {
            item.GetComponent<CoinLine>()?.Reserve(capacity);
            item.GetComponent<CoinCurve>()?.Reserve(capacity);
            // A moving line's coin line is made now, switched off, rather than at its first laying.
            if (item.GetComponent<TrackObject>()?.objectType != TrackObject.ObjectType.PointsMovingLine) continue;
            var movingMesh = FindChild(item.Transform, "movingMesh");
            if (movingMesh == null || movingMesh.GameObject.GetComponent<CoinLine>() != null) continue;
            var line = movingMesh.GameObject.AddComponent<CoinLine>();
            line.Reserve(capacity);
            line.Enabled = false;
        }
    }

    private static int LongestLine(GameObject piece)
    {
        int most = 0;
        foreach (var line in piece.GetComponentsInChildren<CoinLine>(true))
            most = Math.Max(most, CatmullRom.CoinSteps(line.length, line.coinSpacing) + 1);
        return most;
    }

    /// <summary>Binds a pooled clone's animators now, while loading, rather than when it is first laid late in a run.</summary>
    internal static void PrepareAnimators(GameObject clone)
    {
        foreach (var animator in clone.GetComponentsInChildren<AnimationStateMachine>(true)) animator.Prepare();
    }

    /// <summary>Restores the generator to the start of a run; injected pieces stay until the runner passes them.</summary>
    public void Reset()
    {
        startTrackPlaced = false;
        tutorialTrackPlaced = Settings.GetInt("tutorial", 0) != 0;
        trackCurrentZ = 0f;
        disposeAllTracks();
        // Left over from the previous run they would lie over the new run's track.
        DestroyAll(fallbackTracks);
        ParkInjections();
    }

    private void ParkInjections()
    {
        for (int i = 0; i < injectedTrackPool.Count; i++)
        {
            var piece = injectedTrackPool[i];
            var track = piece.GetComponent<Track>();
            if (track != null) disposeTrackAndTrackObjects(track, true);
            parkedInjections.Add(piece);
        }
        injectedTrackPool.Clear();
    }

    private void DestroyAll(List<GameObject> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var track = pieces[i].GetComponent<Track>();
            if (track != null) disposeTrackAndTrackObjects(track, true);
            Scene!.Destroy(pieces[i]);
        }
        pieces.Clear();
    }

    public void disposeAllTracks()
    {
        var tutorial = tutorialTrackInstance?.GetComponent<Track>();
        if (tutorial != null) disposeTrackAndTrackObjects(tutorial, true);
        DisposePool(startTrackPool);
        DisposePool(trackPool);
    }

    private void DisposePool(List<GameObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var track = pool[i].GetComponent<Track>();
            if (track != null) disposeTrackAndTrackObjects(track, true);
        }
    }

    // ---- generation ----

    protected override void OnFixedStep()
    {
        // The routine does all its work at once and does nothing when the track reaches far enough,
        // so it is started only when there is work: a steady step then allocates nothing.
        if (trackCurrentZ < PlayerZ + trackRenderDistance) LayTracks();
    }

    public IEnumerator GenerateTracks()
    {
        LayTracks();
        yield break;
    }

    /// <summary>
    /// Lays pieces until the track reaches far enough ahead, clearing those behind first. All of it
    /// happens at once, so it runs as a plain call: a piece laid costs no routine.
    /// </summary>
    private void LayTracks()
    {
        float limit = PlayerZ + trackRenderDistance;
        if (trackCurrentZ < limit) ClearBehind();
        while (trackCurrentZ < limit)
        {
            var piece = testMode ? getTestTrack() : getRandomTrack();
            var track = piece?.GetComponent<Track>();
            if (piece == null || track == null)
            {
                if (!missingPieceLogged) Log.Warn("TrackGenerator: no piece to lay (no fixTrack, or it has no Track); the track ends here.");
                missingPieceLogged = true;
                return;
            }
            PopulateTrack(piece);
            piece.Transform.Position = new Vector3(0f, 0f, trackCurrentZ);
            // A piece of no length would never let the loop end.
            trackCurrentZ += track.zSize > 0f ? track.zSize : 1f;
        }
    }

    /// <summary>The next piece: the tutorial, then one start piece, then regular pieces allowed at the runner's distance.</summary>
    public GameObject? getRandomTrack()
    {
        float z = PlayerZ;
        candidates.Clear();
        if (!tutorialTrackPlaced)
        {
            if (tutorialTrackInstance != null)
            {
                tutorialTrackPlaced = true;
                candidates.Add(tutorialTrackInstance);
            }
        }
        else if (!startTrackPlaced)
        {
            startTrackPlaced = true;
            candidates.AddRange(startTrackPool);
        }
        else
        {
            z = MathF.Max(z, 0f);
            int windowMatches = 0;
            for (int i = 0; i < trackPool.Count; i++)
            {
                var piece = trackPool[i];
                var track = piece.GetComponent<Track>();
                if (track == null || track.positioned) continue;
                if (!track.CanSpawnAtEveryWhere && !track.CanSpawnAtMaximum && track.spawnStartPos <= z && z < track.spawnEndPos)
                {
                    candidates.Add(piece);
                    windowMatches++;
                }
                if (track.CanSpawnAtEveryWhere) candidates.Add(piece);
                if (windowMatches == 0 && track.CanSpawnAtMaximum) candidates.Add(piece);
            }
        }

        if (candidates.Count == 0)
        {
            if (fixTrack == null) return null;
            // A fallback clone is never parked or reused: it is destroyed once behind the runner.
            var fallback = Scene!.Instantiate(fixTrack, Vector3.Zero, Quaternion.Identity, TracksParent);
            fallbackTracks.Add(fallback);
            return fallback;
        }
        var chosen = candidates[Random.Range(0, candidates.Count)];
        candidates.Clear();
        var chosenTrack = chosen.GetComponent<Track>();
        if (chosenTrack != null) chosenTrack.positioned = true;
        chosen.SetActive(true);
        return chosen;
    }

    /// <summary>Test mode: a fresh clone of fixTrack and testTrack in turn, kept in trackPool.</summary>
    public GameObject? getTestTrack()
    {
        var template = testSwitch ? testTrack : fixTrack;
        testSwitch = !testSwitch;
        if (template == null) return null;
        var clone = Scene!.Instantiate(template, Vector3.Zero, Quaternion.Identity, TracksParent);
        clone.Transform.Position = rootPos;
        var track = clone.GetComponent<Track>();
        if (track != null) track.positioned = true;
        clone.SetActive(true);
        trackPool.Add(clone);
        disposeEditorTrackItems(clone);
        return clone;
    }

    public IEnumerator populateTrack(GameObject track)
    {
        PopulateTrack(track);
        yield break;
    }

    private void PopulateTrack(GameObject track)
    {
        var objectsRoot = FindChild(track.Transform, "trackObjects");
        if (objectsRoot != null)
        {
            var record = track.GetComponent<Track>();
            if (record != null) DecorAnimation.activeTrackDecors(record, true);
            populateTrackObjects(objectsRoot.GameObject);
        }
    }

    public IEnumerator clearTracksAndObjectsBehind()
    {
        ClearBehind();
        yield return WaitForFrame.Instance;
    }

    private void ClearBehind()
    {
        float z = PlayerZ;
        var tutorial = tutorialTrackInstance?.GetComponent<Track>();
        if (tutorial != null && tutorialTrackInstance!.Transform.Position.Z + tutorial.zSize + ClearMargin < z)
            disposeTrackAndTrackObjects(tutorial, true);
        disposeTrackPoolBehind(startTrackPool);
        disposeTrackPoolBehind(trackPool);
        disposeTrackPoolBehind(injectedTrackPool);
        for (int i = fallbackTracks.Count - 1; i >= 0; i--)
        {
            var piece = fallbackTracks[i];
            var track = piece.GetComponent<Track>();
            float zSize = track != null ? track.zSize : 0f;
            if (!(piece.Transform.Position.Z + zSize + ClearMargin < z)) continue;
            if (track != null) disposeTrackAndTrackObjects(track, true);
            Scene!.Destroy(piece);
            fallbackTracks.RemoveAt(i);
        }
    }

    public void disposeTrackPoolBehind(List<GameObject> tPool)
    {
        float z = PlayerZ;
        for (int i = 0; i < tPool.Count; i++)
        {
            var piece = tPool[i];
            var track = piece.GetComponent<Track>();
            if (track == null || !track.positioned) continue;
            if (!(piece.Transform.Position.Z + track.zSize + ClearMargin < z)) continue;
            disposeTrackAndTrackObjects(track, true);
            if (track.injectedTrack)
            {
                injectedTrackPool.Remove(piece);
                parkedInjections.Add(piece);
                // Whichever list was walked, the piece is gone from it now or is being walked
                // as injectedTrackPool itself: step back so the next piece is not skipped.
                if (tPool == injectedTrackPool) i--;
            }
        }
    }

    /// <summary>Lays the injection template with this ID at the given position (local to "TracksRoot").</summary>
    public IEnumerator injectTrack(string ID, Vector3 spawnPosition)
    {
        layInjection(ID, spawnPosition);
        yield return WaitForFrame.Instance;
    }

    /// <summary>
    /// What <see cref="injectTrack"/> does, at once. The clone of the last template with the ID is
    /// laid; an injected piece that fell behind waits parked for the next one of its ID instead of
    /// being cloned again (a bomb comes every minute or so).
    /// </summary>
    public void layInjection(string ID, Vector3 spawnPosition)
    {
        if (trackInjections == null) return;
        var chosen = ChooseInjection(ID);
        if (chosen == null) return;
        var clone = TakeParkedInjection(ID);
        if (clone == null)
        {
            clone = Scene!.Instantiate(chosen, new Vector3(0f, 0f, -5000f), Quaternion.Identity);
            ReserveObjectRoom(clone);
        }
        var track = clone.GetComponent<Track>();
        if (track == null)
        {
            Scene!.Destroy(clone);
            return;
        }
        clone.SetActive(true);
        clone.Transform.SetParent(TracksParent);
        clone.Transform.LocalPosition = spawnPosition;
        // A piece without objects is still recorded, so that it is taken away behind the runner.
        var objectsRoot = FindChild(clone.Transform, "trackObjects");
        if (objectsRoot != null) populateTrackObjects(objectsRoot.GameObject);
        track.positioned = true;
        injectedTrackPool.Add(clone);
    }

    private GameObject? TakeParkedInjection(string ID)
    {
        for (int i = 0; i < parkedInjections.Count; i++)
        {
            var piece = parkedInjections[i];
            if (piece.IsDestroyed) { parkedInjections.RemoveAt(i--); continue; }
            if (!string.Equals(piece.GetComponent<Track>()?.ID, ID, StringComparison.Ordinal)) continue;
            parkedInjections.RemoveAt(i);
            return piece;
        }
        return null;
    }

    // ---- population ----

    /// <summary>Fills the placeholders under a piece's "trackObjects" child from the object pool.</summary>
    public void populateTrackObjects(GameObject? trackObjectsRoot)
    {
        if (trackObjectsRoot == null)
        {
            Log.Warn("trackObjectsRoot yok");
            return;
        }
        var children = trackObjectsRoot.Transform.Children;
        // Placed objects are appended after the placeholders, so the walk stops at the first count.
        int count = children.Count;
        for (int i = 0; i < count; i++)
        {
            var placeholderObject = children[i].GameObject;
            var placeholder = placeholderObject.GetComponent<TrackObject>();
            if (placeholder == null || !placeholder.placeHolder) continue;
            if (placeholder.objectGroup == TrackObject.ObjectGroup.None) PlaceRegular(placeholder);
            else PlaceShuffled(placeholder);
        }
    }

    private void PlaceRegular(TrackObject placeholder)
    {
        var item = getRandomTrackObjectByType(placeholder.objectType);
        if (item == null)
        {
            Log.Warn("Regular Item not found" + placeholder.GameObject.Name);
            return;
        }
        PutAt(item, placeholder);
        switch (placeholder.objectType)
        {
            case TrackObject.ObjectType.PointsLine:
            {
                var from = placeholder.GetComponent<CoinLine>();
                var to = item.GetComponent<CoinLine>();
                if (from != null && to != null)
                {
                    CopyLine(from, to);
                    to.doActive();
                }
                break;
            }
            case TrackObject.ObjectType.PointsCurve:
            {
                var from = placeholder.GetComponent<CoinCurve>();
                var to = item.GetComponent<CoinCurve>();
                if (from != null && to != null)
                {
                    to.offsetObject = from.offsetObject;
                    to.doActive();
                }
                break;
            }
            case TrackObject.ObjectType.PointsMovingLine:
            {
                var movingMesh = FindChild(item.Transform, "movingMesh");
                var line = movingMesh != null ? TakeMovingCoinLine(movingMesh.GameObject) : null;
                var from = placeholder.GetComponent<CoinLine>();
                if (line != null && from != null)
                {
                    CopyLine(from, line);
line.doActive();
                }
                var movingFrom = placeholder.GetComponent<MovingCoin>();
                var moving = item.GetComponent<MovingCoin>();
                if (movingFrom != null && moving != null) moving.speed = movingFrom.speed;
                moving?.doActive();
                break;
            }
        }
    }

    /// <summary>
    /// The coin line of a moving line being laid: the one kept switched off from its last laying, set
    /// back to a new line's settings, or a new one the first time.
    /// </summary>
    private CoinLine TakeMovingCoinLine(GameObject movingMesh)
    {
        coinLineScratch.Clear();
        movingMesh.GetComponents(coinLineScratch);
        CoinLine? kept = null;
        for (int i = 0; i < coinLineScratch.Count && kept == null; i++)
            if (!coinLineScratch[i].Enabled && !coinLineScratch[i].IsDestroyed) kept = coinLineScratch[i];
        coinLineScratch.Clear();
        if (kept == null)
        {
            kept = movingMesh.AddComponent<CoinLine>();
            kept.Reserve(formationCapacity);
            return kept;
        }
        kept.length = CoinLine.DefaultLength;
        kept.coinSpacing = CoinLine.DefaultSpacing;
        kept.coinLineRefraction = CoinLine.CoinLineRefraction.None;
        kept.Enabled = true;
        return kept;
    }

    private static void CopyLine(CoinLine from, CoinLine to)
    {
        to.coinSpacing = from.coinSpacing;
        to.length = from.length;
        to.coinLineRefraction = from.coinLineRefraction;
    }

    private void PlaceShuffled(TrackObject placeholder)
    {
        var group = placeholder.objectGroup;
        var item = placeholder.disableShuffle
            ? getRandomTrackObjectByType(placeholder.objectType)
            : getRandomTrackObjectByGroup(group);
        if (item == null)
        {
            Log.Warn("Shuffled Item not found" + placeholder.GameObject.Name);
            return;
        }
        if ((group == TrackObject.ObjectGroup.PowerUps || group == TrackObject.ObjectGroup.Pickables) && !checkPowerUpSpawning(item))
            return;
        switch (group)
        {
            case TrackObject.ObjectGroup.CharacterObstacles:
            {
                var from = placeholder.GetComponent<CharacterObstacle>();
                var to = item.GetComponent<CharacterObstacle>();
                if (from != null && to != null)
                {
                    to.lastWarrior = from.lastWarrior;
                    to.singleWarrior = from.singleWarrior;
                    to.doActive();
                }
                break;
            }
            case TrackObject.ObjectGroup.MovingObstaclesSingle:
            case TrackObject.ObjectGroup.MovingObstaclesTrail3:
            case TrackObject.ObjectGroup.MovingObstaclesTrail5:
            {
                var from = placeholder.GetComponent<MovingObstacle>();
                var to = item.GetComponent<MovingObstacle>();
                if (from != null && to != null)
                {
                    to.speed = from.speed;
                    to.doActive();
                }
                break;
            }
        }
        PutAt(item, placeholder);
    }

    private static void PutAt(GameObject item, TrackObject placeholder)
    {
        var ph = placeholder.Transform;
        item.Transform.SetParent(ph.Parent);
        item.Transform.Position = ph.Position;
    }

    /// <summary>Takes a free pooled object of this type at random, or null when none is free.</summary>
    public GameObject? getRandomTrackObjectByType(TrackObject.ObjectType objectType)
    {
        candidates.Clear();
        for (int i = 0; i < trackObjectPool.Count; i++)
        {
            var record = trackObjectPool[i].GetComponent<TrackObject>();
            if (record != null && !record.positioned && record.objectType == objectType) candidates.Add(trackObjectPool[i]);
        }
        return TakeCandidate();
    }

    /// <summary>Takes a free pooled object of this group at random, or null when none is free.</summary>
    public GameObject? getRandomTrackObjectByGroup(TrackObject.ObjectGroup objectGroup)
    {
        candidates.Clear();
        for (int i = 0; i < trackObjectPool.Count; i++)
        {
            var record = trackObjectPool[i].GetComponent<TrackObject>();
            if (record != null && !record.positioned && record.objectGroup == objectGroup) candidates.Add(trackObjectPool[i]);
        }
        return TakeCandidate();
    }

    private GameObject? TakeCandidate()
    {
        if (candidates.Count == 0) return null;
        var chosen = candidates[Random.Range(0, candidates.Count)];
        candidates.Clear();
        chosen.GetComponent<TrackObject>()!.positioned = true;
        chosen.SetActive(true);
        return chosen;
    }

    /// <summary>Asks the power-up pacing whether a taken pickup may be placed; a refused one goes back to the pool.</summary>
    public bool checkPowerUpSpawning(GameObject powerUp)
    {
        var record = powerUp.GetComponent<TrackObject>();
        if (record != null && powerupController != null)
        {
            PowerupController.powerUpTypes? kind = record.objectType switch
            {
                TrackObject.ObjectType.PowerupBomb => PowerupController.powerUpTypes.Bomb,
                TrackObject.ObjectType.PickableLetter => PowerupController.powerUpTypes.Letter,
                TrackObject.ObjectType.PickableFruit => PowerupController.powerUpTypes.Fruit,
                // A vacuum comes only through its own regular placeholders.
                _ => null,
            };
            if (kind is { } k)
            {
                powerupController.peakPowerUp(k);
                if (powerupController.isPowerUpCanSpawn(k)) return true;
            }
        }
        if (record != null) record.positioned = false;
        Park(powerUp);
        return false;
    }

    private void Park(GameObject item)
    {
        item.Transform.SetParent(trackObjectsRoot?.Transform);
        item.Transform.Position = rootPos;
        item.SetActive(false);
    }

    /// <summary>Returns a piece's placed objects to the pool and, with disposeTrackGeometry, parks the piece.</summary>
    public void disposeTrackAndTrackObjects(Track track, bool disposeTrackGeometry)
    {
        DecorAnimation.activeTrackDecors(track, false);
        var piece = track.GameObject;
        if (disposeTrackGeometry)
        {
            track.positioned = false;
            piece.Transform.Position = rootPos;
            piece.SetActive(false);
        }
        var objectsRoot = FindChild(piece.Transform, "trackObjects");
        if (objectsRoot == null) return;

        // Collect first: parking an object changes the list being walked.
        disposeScratch.Clear();
        var children = objectsRoot.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var record = children[i].GameObject.GetComponent<TrackObject>();
            if (record != null && !record.placeHolder) disposeScratch.Add(children[i].GameObject);
        }
        for (int i = 0; i < disposeScratch.Count; i++) DisposeObject(disposeScratch[i]);
        disposeScratch.Clear();
    }

    private void DisposeObject(GameObject item)
    {
        var record = item.GetComponent<TrackObject>()!;
        record.positioned = false;
        switch (record.objectType)
        {
            case TrackObject.ObjectType.PointsLine:
                item.GetComponent<CoinLine>()?.doDeactive();
                break;
            case TrackObject.ObjectType.PointsCurve:
                item.GetComponent<CoinCurve>()?.doDeactive();
                break;
            case TrackObject.ObjectType.PointsMovingLine:
            {
                var movingMesh = FindChild(item.Transform, "movingMesh");
                if (movingMesh != null)
                {
                    // Destruction waits for the end of the frame; a line already switched off is
                    // on its way out and must not be switched off twice.
                    coinLineScratch.Clear();
                    movingMesh.GameObject.GetComponents(coinLineScratch);
                    // The line is switched off and kept for the object's next laying.
                    for (int i = 0; i < coinLineScratch.Count; i++)
                    {
                        var line = coinLineScratch[i];
                        if (!line.Enabled) continue;
                        line.doDeactive();
                        line.Enabled = false;
                    }
                    coinLineScratch.Clear();
                }
                item.GetComponent<MovingCoin>()?.doDeactive();
                break;
            }
        }
        switch (record.objectGroup)
        {
            case TrackObject.ObjectGroup.CharacterObstacles:
                item.GetComponent<CharacterObstacle>()?.doDeactive();
                break;
            case TrackObject.ObjectGroup.MovingObstaclesSingle:
            case TrackObject.ObjectGroup.MovingObstaclesTrail3:
            case TrackObject.ObjectGroup.MovingObstaclesTrail5:
                item.GetComponent<MovingObstacle>()?.doDeactive();
                break;
        }
        Park(item);
    }

    /// <summary>Removes the preview children of a piece's placeholders (at the end of the frame).</summary>
    public void disposeEditorTrackItems(GameObject track)
    {
        var objectsRoot = FindChild(track.Transform, "trackObjects");
        if (objectsRoot == null) return;
        var scene = Scene!;
        for (int i = 0; i < objectsRoot.ChildCount; i++)
        {
            var placeholder = objectsRoot.GetChild(i);
            for (int c = 0; c < placeholder.ChildCount; c++) scene.Destroy(placeholder.GetChild(c).GameObject);
        }
    }

    public void disposeEditorTrackItems(Track track) => disposeEditorTrackItems(track.GameObject);

    /// <summary>The laid pieces: active children of "TracksRoot", in sibling order.</summary>
    public List<GameObject> getActiveTracks() => getActiveTracks(new List<GameObject>());

    /// <summary>The most pieces that can be out at once (pooled, injected, the tutorial's): room for <see cref="getActiveTracks(List{GameObject})"/>.</summary>
    public int MostActiveTracks => startTracks.Count + tracks.Count + 2 * (trackInjections?.Count ?? 0) + 1;

    /// <summary>The pieces laid now, written into <paramref name="list"/> (cleared first), which is returned.</summary>
    public List<GameObject> getActiveTracks(List<GameObject> list)
    {
        list.Clear();
        if (tracksRoot == null) return list;
        var children = tracksRoot.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveInHierarchy) list.Add(children[i].GameObject);
        return list;
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Name == name) return children[i];
        return null;
    }
}
