/*
 * Checks that the generator plans no pooled objects for types outside its catalogue, and that a
 * cloned piece takes its template's name as ID unless one was set.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using System.Numerics;
using Xunit;

namespace CanopyDash.Game.Tests.Track;

public class TrackRecordTests
{
    [Theory]
    [InlineData(TrackObject.ObjectType.None)]
    [InlineData((TrackObject.ObjectType)45)]
    [InlineData((TrackObject.ObjectType)(-1))]
    public void A_type_outside_the_catalogue_gets_no_pool(TrackObject.ObjectType type)
    {
        // No scene is loaded and no template added, so the answer must come from the type alone;
        // raw numbers such as -1 must give 0 and not throw.
        var generator = new TrackGenerator();
        Assert.Equal(0, generator.getMaxCountPerTrackObject(new TrackObject { objectType = type }));
    }

    [Fact]
    public void A_piece_clone_is_known_by_its_template_name_unless_an_id_was_authored()
    {
        var ctx = EngineContext.ForTests();
        var plain = GameObject.CreateTemplate("straight_jungle");
        plain.AddComponent<CanopyDash.Game.Track.Track>();
        var named = GameObject.CreateTemplate("bonus_template");
        named.AddComponent<CanopyDash.Game.Track.Track>().ID = "bonus1";
        ctx.Scenes.Register("t", _ => { });
        var scene = ctx.Scenes.Load("t");

        // The ID is filled in during Instantiate, as no frame runs before it is read. An ID that
        // is already set, such as bonus1, wins over the template name.
        var a = scene.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        var b = scene.Instantiate(named, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("straight_jungle", a.GetComponent<CanopyDash.Game.Track.Track>()!.ID);
        Assert.Equal("bonus1", b.GetComponent<CanopyDash.Game.Track.Track>()!.ID);
        Assert.Equal("", plain.GetComponent<CanopyDash.Game.Track.Track>()!.ID); // no hook ran on the template
    }
}
