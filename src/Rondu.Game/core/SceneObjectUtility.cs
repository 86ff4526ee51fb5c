/*
 * Static helpers that act directly on the transforms passed in and keep no state. The re-parenting
 * methods differ in which local values survive the move and in how they treat a null parent: some
 * return without touching the child, others hand the null to SetParent. The rest search or walk a
 * hierarchy recursively, copy local placement, or map a world position to the camera's view.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Re-parenting and hierarchy helpers.</summary>
public static class SceneObjectUtility
{
    /// <summary>Re-parents keeping the world placement during the move, then restores the old local position.</summary>
    public static void SetTransformParent(SceneObject childObj, Transform? parent)
    {
        if (parent is null) return;
        // Read before the move, because keeping the world placement rewrites the local position.
        var local = childObj.Transform.LocalPosition;
        childObj.Transform.SetParent(parent, keepWorldPlacement: true);
        childObj.Transform.LocalPosition = local;
    }

    public static void SetTransformParent(SceneObject childObj, Transform? parent, Vector3 position, Vector3 scale)
    {
        var t = childObj.Transform;
        // The local values are all overwritten below, so there is no placement worth keeping. A
        // null parent is passed on here, unlike in the overload above.
        t.SetParent(parent, keepWorldPlacement: false);
        t.LocalPosition = position;
        t.LocalScale = scale;
        t.LocalRotation = Quaternion.Identity;
    }

    public static void SetTransformParentInit(SceneObject childObj, Transform? parent) =>
        SetTransformParent(childObj, parent, Vector3.Zero, Vector3.One);

    public static void SetTransformParent_uGui(SceneObject childObj, Transform? parent)
    {
        if (parent is null) return;
        childObj.Transform.SetParent(parent, keepWorldPlacement: true);
    }

    /// <summary>
    /// Rotation is not reset, so the child keeps its world rotation, whereas SetTransformParentInit
    /// sets it to identity.
    /// </summary>
    public static void SetTransformParent_uGuiInit(SceneObject childObj, Transform? parent)
    {
        if (parent is null) return;
        var t = childObj.Transform;
        t.SetParent(parent, keepWorldPlacement: true);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
    }

    /// <summary>The first descendant with that name: a direct child first, then each child's subtree in order.</summary>
    public static Transform? FindChild(string name, Transform? target)
    {
        if (target is null) return null;
        var direct = target.Find(name);
        if (direct is not null) return direct;
        // Depth-first after the direct check: with children A and B, a match deep inside A wins
        // over a direct child of B.
        for (var i = 0; i < target.ChildCount; i++)
        {
            var found = FindChild(name, target.GetChild(i));
            if (found is not null) return found;
        }
        return null;
    }

    public static void SetLayer(int layer, Transform? trans)
    {
        if (trans is null) return;
        // The starting object gets the layer too, and inactive objects are not filtered out here.
        trans.SceneObject.Layer = layer;
        for (var i = 0; i < trans.ChildCount; i++) SetLayer(layer, trans.GetChild(i));
    }

    /// <summary>
    /// Copies from tr2 into tr1. Values are local, so the world placements agree only if the
    /// parents' do.
    /// </summary>
    public static void TransformCopy(Transform tr1, Transform tr2)
    {
        tr1.LocalPosition = tr2.LocalPosition;
        tr1.LocalRotation = tr2.LocalRotation;
        tr1.LocalScale = tr2.LocalScale;
    }

    /// <summary>The world position's viewport position: x and y 0..1 across the camera's view, z the distance.</summary>
    public static Vector3 GetScreenPos(Camera camera, Vector3 pos)
    {
        var layout = camera.SceneObject.Engine.Layout;
        // OrthographicSize is half the view height: at size 5 the height is 10, and a point 5
        // above the eye gets y = 1.
        var height = camera.MatchCanvas ? layout.CanvasHeight : camera.OrthographicSize * 2f;
        var width = camera.MatchCanvas ? Rondu.Platform.UI.ScreenLayout.CanvasWidth
            : height * Rondu.Platform.UI.ScreenLayout.CanvasWidth / layout.CanvasHeight;
        var eye = camera.Transform.Position;
        // The eye's own x and y map to 0.5. Nothing is clamped, so points outside the view fall
        // outside 0..1, and the camera's rotation is not considered.
        return new Vector3((pos.X - eye.X) / width + 0.5f, (pos.Y - eye.Y) / height + 0.5f, eye.Z - pos.Z);
    }
}
