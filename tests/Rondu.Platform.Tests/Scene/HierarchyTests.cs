/*
 * Checks the object tree: sibling order, local and world matrices, moving between parents, search
 * by name, active state and rectangle layout. Each test builds a small tree in its own engine and
 * reads results straight from the transforms; only the canvas test steps frames, after setting a
 * screen size. Expected matrices are multiplied out from their parts, while positions are worked
 * out by hand and compared through AssertNear.
 */
using System.Numerics;
using Rondu.Platform.Scene;
using Rondu.Platform.Tests.Loop;

namespace Rondu.Platform.Tests.Scene;

/// <summary>
/// Shares the engine collection, within which xUnit runs test classes one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public class HierarchyTests
{
    private static readonly string[] KidNames = ["a", "b", "c", "d"];

    /// <summary>
    /// Joins the child names in index order, so one string comparison checks the place of all
    /// children at once.
    /// </summary>
    private static string Order(Transform parent) =>
        string.Join(",", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));

    /// <summary>
    /// The index is the place the child has after the move. Moving a from 0 to 2 gives b,c,a,d, not
    /// b,a,c,d, as a no longer counts in its old place.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "a,b,c,d")]
    [InlineData(0, 2, "b,c,a,d")]
    [InlineData(0, 3, "b,c,d,a")]
    [InlineData(0, 99, "b,c,d,a")]   // past the end: last place
    [InlineData(3, -5, "d,a,b,c")]   // below zero: first place
    [InlineData(2, 1, "a,c,b,d")]
    public void SiblingIndexMovesAndClamps(int which, int index, string expected)
    {
        using var t = new TestEngine();
        var parent = t.Object("p");
        var kids = KidNames.Select(n => t.Object(n, parent.Transform)).ToArray();
        kids[which].Transform.SiblingIndex = index;
        Assert.Equal(expected, Order(parent.Transform));
        // Reading the index back gives the clamped place, not the number that was set: 99 reads as
        // 3 and -5 as 0.
        Assert.Equal(Math.Clamp(index, 0, 3), kids[which].Transform.SiblingIndex);
    }

    /// <summary>
    /// The cases go from no rotation, through a turn about z alone with uneven scale, to a turn
    /// about three axes with a mirrored x.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 37f, 2f, 0.5f)]
    [InlineData(20f, -65f, 110f, -1f, 3f)]
    public void LocalMatrixIsScaleThenRotationThenTranslation(float x, float y, float z, float sx, float sy)
    {
        using var t = new TestEngine();
        var o = t.Object("o");
        o.Transform.LocalPosition = new Vector3(5, -7, 2);
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        o.Transform.LocalScale = new Vector3(sx, sy, 1.5f);
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale, then
        // rotation, then translation. The rotation is read back as a quaternion, so this checks
        // how the matrix is composed, not how Euler angles are converted.
        var expected = Matrix4x4.CreateScale(o.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(o.Transform.LocalRotation)
                       * Matrix4x4.CreateTranslation(o.Transform.LocalPosition);
        var actual = o.Transform.LocalMatrix;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]     // plain child: the scale-and-move shortcut
    [InlineData(0f, 0.5f, -2f)]
    [InlineData(30f, 2f, 0.5f)]  // rotated child: the full product
    public void WorldMatrixIsLocalTimesParentsWorld(float childAngle, float sx, float sy)
    {
        using var t = new TestEngine();
        var top = t.Object("top");
        // The top is turned about three axes and scaled unevenly, so a shortcut that skipped part
        // of the parent's matrix would show up in the child.
        top.Transform.LocalPosition = new Vector3(40, -10, 3);
        top.Transform.LocalEulerAngles = new Vector3(10, 20, 35);
        top.Transform.LocalScale = new Vector3(1.5f, 0.75f, 2f);
        var mid = t.Object("mid", top.Transform);
        mid.Transform.LocalPosition = new Vector3(-7, 12, 0);
        mid.Transform.LocalScale = new Vector3(0.5f, 3f, 1f);
        var child = t.Object("child", mid.Transform);
        child.Transform.LocalPosition = new Vector3(5, 6, -1);
        child.Transform.LocalAngle = childAngle;
        child.Transform.LocalScale = new Vector3(sx, sy, 1f);

        // Child first, top last, again because the leftmost matrix acts first. This full product
        // is the measure for both the shortcut and the rotated case.
        var expected = child.Transform.LocalMatrix * mid.Transform.LocalMatrix * top.Transform.LocalMatrix;
        var actual = child.Transform.WorldMatrix;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 3);
    }

    [Fact]
    public void ReparentKeepingWorldPlacementChangesLocalValuesOnly()
    {
        using var t = new TestEngine();
        var a = t.Object("a");
        a.Transform.LocalPosition = new Vector3(100, 50, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        a.Transform.LocalAngle = 90;
        var child = t.Object("child");
        child.Transform.LocalPosition = new Vector3(10, 20, 0);

        // The world placement is held, so the local values must be worked out anew against the
        // parent.
        child.Transform.SetParent(a.Transform, keepWorldPlacement: true);
        AssertNear(new Vector3(10, 20, 0), child.Transform.Position);
        // Inverse of: scale 2, rotate 90°, move by (100, 50): (10-100, 20-50) = (-90, -30) → rotate -90° → (-30, 90) → /2
        AssertNear(new Vector3(-15, 45, 0), child.Transform.LocalPosition);
        // The parent doubles sizes and turns by 90°, so the child needs 1/2 = 0.5 and 0 - 90 = -90
        // to look unchanged.
        AssertNear(new Vector3(0.5f, 0.5f, 1), child.Transform.LocalScale);
        Assert.Equal(-90f, child.Transform.LocalAngle, 3);
    }

    [Fact]
    public void ReparentWithoutKeepingWorldPlacementKeepsLocalValues()
    {
        using var t = new TestEngine();
        var a = t.Object("a");
        a.Transform.LocalPosition = new Vector3(100, 50, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = t.Object("child");
        child.Transform.LocalPosition = new Vector3(10, 20, 0);

        child.Transform.SetParent(a.Transform, keepWorldPlacement: false);
        AssertNear(new Vector3(10, 20, 0), child.Transform.LocalPosition);
        // Local values stay, so the world position moves: 100 + 2 × 10 = 120 and 50 + 2 × 20 = 90.
        AssertNear(new Vector3(120, 90, 0), child.Transform.Position);

        // Moving the parent later moves the child's cached world placement too.
        a.Transform.LocalPosition = Vector3.Zero;
        // With the parent at zero only its scale is left: 2 × 10 = 20 and 2 × 20 = 40. The
        // position was already read once above, so a stale cached value would fail here.
        AssertNear(new Vector3(20, 40, 0), child.Transform.Position);

        // Without a parent, local and world position are the same, so the kept (20, 40, 0) becomes
        // the local position.
        child.Transform.SetParent(null, keepWorldPlacement: true);
        AssertNear(new Vector3(20, 40, 0), child.Transform.LocalPosition);
        Assert.Equal(0, a.Transform.ChildCount);
    }

    [Fact]
    public void FindDeepLooksAtDirectChildrenFirstThenDepthFirst()
    {
        using var t = new TestEngine();
        // The tree is root → a → a1 → target, a → x and root → b → target, so the name target
        // occurs twice at different depths.
        var root = t.Object("root");
        var a = t.Object("a", root.Transform);
        var deep = t.Object("target", t.Object("a1", a.Transform).Transform);
        var b = t.Object("b", root.Transform);
        var direct = t.Object("target", b.Transform);
        var x = t.Object("x", a.Transform);

        // The match under a1 wins although the one under b is nearer to the root, which a search
        // level by level would have found first.
        Assert.Same(deep.Transform, root.Transform.FindDeep("target")); // a's subtree comes before b's
        Assert.Same(direct.Transform, b.Transform.FindDeep("target"));
        Assert.Same(x.Transform, root.Transform.FindDeep("x"));
        Assert.Null(root.Transform.Find("target"));                       // not a direct child
        Assert.Null(root.Transform.FindDeep("missing"));
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestorsAndDrivesEnableCallbacks()
    {
        using var t = new TestEngine();
        var parent = t.Object("p");
        var child = t.Object("c", parent.Transform);
        var rec = child.AddComponent<FrameOrderTests.Recorder>();
        // Adding the component may already have logged callbacks; only those caused by the changes
        // below count.
        rec.Log.Clear();

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; losing an active ancestor is enough to call disable.
        Assert.Equal(["disable"], rec.Log);

        // Both flags are now off. Switching the parent on alone must not enable the child, whose
        // own flag still holds it back.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        // A single enable shows that the two calls in between, which left the child inactive in
        // the tree, logged nothing.
        Assert.Equal(["disable", "enable"], rec.Log);

        // Moving under an inactive parent deactivates too.
        var off = t.Object("off");
        off.SetActive(false);
        child.Transform.SetParent(off.Transform);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void RectTransformsFollowAnchorsAndTheCanvasSize()
    {
        using var t = new TestEngine();
        var canvasObj = t.Object("Canvas", rect: true);
        var canvas = canvasObj.AddComponent<Rondu.Platform.UI.Canvas>();
        t.Input.SetScreenSize(720, 1440);  // 1:2 → 640 × 1280 units
        // The new size is read after a frame has run. The width becomes 640 units and the height
        // follows the ratio: 1440 × 640 / 720 = 1280.
        t.Step();
        Assert.Equal(new Vector2(640, 1280), canvas.Size);

        var top = t.Object("top", canvasObj.Transform, rect: true).RectTransform!;
        top.AnchorMin = top.AnchorMax = new Vector2(0.5f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(640, 100);
        // Anchor and pivot both sit at the middle of the top edge, so the position is that edge
        // itself. Heights count from the canvas centre: 1280 / 2 = 640.
        Assert.Equal(640f, top.Position.Y, 3); // the top edge of the canvas
        var full = t.Object("full", canvasObj.Transform, rect: true).RectTransform!;
        full.StretchToParent();
        Assert.Equal(new Vector2(640, 1280), full.Size);

        t.Input.SetScreenSize(640, 1136);
        t.Step();
        Assert.Equal(new Vector2(640, 1136), full.Size);
        // Neither rectangle was touched after the resize, so both follow their anchors: 1136 / 2 =
        // 568 for the top edge.
        Assert.Equal(568f, top.Position.Y, 3);
    }

    /// <summary>
    /// Compares by distance, as rotation and scaling leave small rounding errors that exact
    /// equality would reject. The message prints both vectors, which a bare true-or-false check
    /// would not show.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
