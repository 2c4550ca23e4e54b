/*
 * Turns each template hierarchy into one line-based text and compares two sets of such texts by
 * index. The first set comes from calling the builders in reverse and sorting the results back by
 * index, the second from `TrackContent.BuildSideBySide` over the same list, which must therefore
 * return its results in builder order. `Fingerprint` walks a hierarchy depth first, so a changed
 * parent, sibling order or value makes the strings differ.
 */
using System.Globalization;
using System.Text;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Scenes.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Track;

/// <summary>The track's templates are built on the thread pool at start: side by side they must come out as one after the other.</summary>
public class SideBySideTemplateTests
{
    [Fact]
    public void Templates_built_side_by_side_match_those_built_one_after_the_other_in_order()
    {
        var builders = TrackPieces.StartPieces().Concat(TrackPieces.Regular()).Concat(TrackObjectTemplates.Builders()).ToList();
        // Built in reverse, so that a layout seed taken from the order of building would show.
        var oneByOne = Enumerable.Range(0, builders.Count).Reverse().Select(i => (i, Fingerprint(builders[i]()))).OrderBy(p => p.i).Select(p => p.Item2).ToList();
        var sideBySide = TrackContent.BuildSideBySide(builders).Select(Fingerprint).ToList();

        // Compared first, since the loop runs over the first list and would not notice extra
        // entries in the second.
        Assert.Equal(oneByOne.Count, sideBySide.Count);
        for (int i = 0; i < oneByOne.Count; i++) Assert.Equal(oneByOne[i], sideBySide[i]);
    }

    /// <summary>Names, places, components, meshes (size and corners) and colours of a hierarchy.</summary>
    private static string Fingerprint(GameObject root)
    {
        var text = new StringBuilder();
        void Walk(GameObject go, int depth)
        {
            var t = go.Transform;
            text.Append(' ', depth).Append(go.Name).Append(go.ActiveSelf ? " on " : " off ")
                .Append(Invariant(t.LocalPosition)).Append(Invariant(t.LocalScale)).Append(Invariant(t.LocalRotation.ToString()));
            foreach (var c in go.Components)
            {
                // A component that is not a `MeshRenderer` adds its type name and nothing of its
                // field values.
                text.Append(' ').Append(c.GetType().Name);
                if (c is MeshRenderer r)
                {
                    Mesh(r.Mesh);
                    text.Append(r.Material.Name).Append(r.Material.Color.ToString());
                    foreach (var lod in r.Lods ?? Array.Empty<MeshLod>())
                    {
                        text.Append(" lod ").Append(lod.Distance.ToString(CultureInfo.InvariantCulture));
                        Mesh(lod.Mesh);
                    }
                }
            }
            text.Append('\n');
            foreach (var child in t.Children) Walk(child.GameObject, depth + 1);
        }
        void Mesh(Mesh? mesh)
        {
            if (mesh == null) { text.Append(" no mesh"); return; }
            double sum = 0;
            // Unequal weights tell the axes apart: a corner at (1,0,0) adds 3 and one at (0,1,0)
            // adds 5. The "R" format below keeps the full double, so small shifts show too.
            foreach (var p in mesh.Positions) sum += p.X * 3.0 + p.Y * 5.0 + p.Z * 7.0;
            text.Append(' ').Append(mesh.Name).Append(' ').Append(mesh.VertexCount).Append('/').Append(mesh.TriangleCount)
                .Append(' ').Append(sum.ToString("R", CultureInfo.InvariantCulture));
        }
        Walk(root, 0);
        return text.ToString();
    }

    private static string Invariant(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
