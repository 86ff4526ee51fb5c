/*
 * Checks the quad that MeshSprite builds from a sprite, a size, a pivot and a draw mode. Set fills
 * the vertex and uv arrays, the mesh, the renderer's sorting order and the material values, and
 * the first test reads all of them back. The second test steps a headless engine and inspects the
 * recorded draw, to show that the same values reach the renderer.
 */
using System.Numerics;
using Rondu.Game.Tests.data;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu.Game.Tests.Core;

[Collection(DataManagerInstanceCollection.Name)]
public class MeshSpriteTests
{
    /// <summary>
    /// The 32 × 16 picture is the unit of tiling: a tiled size of 48 × 40 repeats it 1.5 times
    /// across and 2.5 times up.
    /// </summary>
    private static readonly Sprite Picture = Sprite.FromTexture(Texture2D.Solid("tile", 32, 16, Color.White));

    // Size, pivot, mode → uv of corner 2 (corner 0 is the offset) and corner 0's position.
    [Theory]
    [InlineData(MeshSprite.DrawMode.Simple, 64f, 32f, 0.5f, 0.5f, 1f, 1f, -32f, -16f)]
    [InlineData(MeshSprite.DrawMode.Tiled, 64f, 32f, 0f, 0f, 2f, 2f, 0f, 0f)]
    [InlineData(MeshSprite.DrawMode.Tiled, 48f, 40f, 1f, 0f, 1.5f, 2.5f, -48f, 0f)]
    [InlineData(MeshSprite.DrawMode.Sliced, 64f, 32f, 0f, 1f, 0f, 0f, 0f, -32f)]
    [InlineData(MeshSprite.DrawMode.Simple, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // no size: the picture's own
    public void TheQuadFollowsSizePivotAndMode(MeshSprite.DrawMode mode, float w, float h, float px, float py,
        float u, float v, float x0, float y0)
    {
        using var e = new CoreEngine();
        var sprite = new SceneObject("quad").AddComponent<MeshSprite>();
        // A nonzero offset shows that it is added to every corner, and not just to the first.
        var offset = new Vector2(0.25f, 0f);
        sprite.Set(Picture, new Vector2(w, h), new Vector2(px, py), mode, offset, sortOffset: 7);

        // A zero size falls back to the picture's own size, so the far corner must be computed
        // from that.
        var size = w == 0f ? Picture.Size : new Vector2(w, h);
        Assert.Equal(offset, sprite._uvs[0]);
        Assert.Equal(offset + new Vector2(u, 0f), sprite._uvs[1]);
        Assert.Equal(offset + new Vector2(u, v), sprite._uvs[2]);
        Assert.Equal(offset + new Vector2(0f, v), sprite._uvs[3]);
        // Corner 0 is minus pivot times size: pivot 0.5 of width 64 gives -32, and pivot 1 of
        // width 48 gives -48.
        Assert.Equal(new Vector3(x0, y0, 0f), sprite._vertices[0]);
        Assert.Equal(new Vector3(x0 + size.X, y0 + size.Y, 0f), sprite._vertices[2]);
        Assert.Equal(sprite._vertices, sprite._mesh!.vertices);
        // Corners run from bottom left through bottom right and top right to top left. Both
        // triangles share the diagonal from 0 to 2 and have the same winding.
        Assert.Equal([0, 2, 1, 0, 3, 2], sprite._mesh.triangles);
        Assert.Equal(new Vector3(x0, y0, 0f), sprite._mesh.BoundsMin);
        Assert.Equal(7, sprite._meshRenderer!.SortingOrder);
        // Wrapping is switched on for tiling alone, where uvs run past 1.
        Assert.Equal(mode == MeshSprite.DrawMode.Tiled ? 1f : 0f, sprite._material!.GetFloat("_Wrap"));
        // The material gets the uv extent in X and Y and the offset in Z and W. In Sliced mode the
        // extent is zero, so all four corners sit on the offset.
        Assert.Equal(new Vector4(u, v, offset.X, offset.Y), sprite._material.GetVector("_UvTransform"));
    }

    [Fact]
    public void TheQuadIsDrawnAtItsSizeAroundItsPivotThroughItsMaterial()
    {
        var backend = new HeadlessRenderBackend();
        using var engine = new Platform.Loop.Engine(backend, new Platform.Input.ManualInputSource(), new Platform.Time.ManualTimeSource());
        engine.CreateRootObject("camera").AddComponent<Camera>();
        var sprite = engine.CreateObject("quad").AddComponent<MeshSprite>();
        sprite.Set(Picture, new Vector2(96f, 48f), new Vector2(0.5f, 0f), MeshSprite.DrawMode.Tiled, Vector2.Zero);
        engine.Step();

        // Single also fails if the quad is drawn twice, and matching the owner leaves out other
        // sprite draws.
        var draw = backend.Records.Single(d => d.Kind == DrawKind.Sprite && ReferenceEquals(d.Owner, sprite._meshRenderer));
        Assert.Equal(new Vector2(96f, 48f), draw.Size);
        // The recorded position is the centre of the quad, which lies half of its 48 height above
        // the pivot.
        Assert.Equal(new Vector2(0f, 24f), draw.Position); // pivot at the bottom centre
        Assert.False(draw.Sliced);
        Assert.Contains("_UvTransform", backend.GetShaderSource(new ShaderHandle(draw.ShaderId)));
    }
}
