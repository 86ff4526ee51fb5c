/*
 * Turns a sprite, size, pivot and draw mode into four corners with texture coordinates and sets up
 * a sprite renderer to show them. Set stores the settings and calls Rebuild, which creates mesh,
 * renderer and material when missing, computes the quad and ends in ApplyToRenderer. Code that
 * writes the public fields directly has to call Rebuild for the change to show.
 */
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// A textured quad in the world: a picture drawn at a set size around a pivot, stretched, repeated (tiled) or
/// flat (sliced: every corner takes the offset coordinate). The quad is rebuilt when a setting changes, never per
/// frame.
/// </summary>
public sealed class MeshSprite : Component
{
    public enum DrawMode
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
    }

    public Sprite? _sprite;
    public Vector2 _pivot;
    public Vector2 _imageSize;
    public DrawMode _drawMode;
    public int _sortOffset;
    public Vector2 _uvOffset;
    public Material? _material;
    public QuadMesh? _mesh;
    public SpriteRenderer? _meshRenderer;
    public readonly Vector3[] _vertices = new Vector3[4];
    public readonly Vector2[] _uvs = new Vector2[4];
    public Texture2D? _texture;

    private static Material? _baseMaterial;

    /// <summary>Applies new settings and rebuilds the quad.</summary>
    public void Set(Sprite? sprite, Vector2 imageSize, Vector2 pivot, DrawMode mode, Vector2 uvOffset, int sortOffset = 0)
    {
        _sprite = sprite;
        _imageSize = imageSize;
        _pivot = pivot;
        _drawMode = mode;
        _uvOffset = uvOffset;
        _sortOffset = sortOffset;
        Rebuild();
    }

    /// <summary>Builds the quad and its drawing from the current settings.</summary>
    public void Rebuild()
    {
        _mesh ??= new QuadMesh();
        _meshRenderer ??= GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        _baseMaterial ??= new Material(MeshSpriteShader.Shader);
        if (_material is null)
        {
            var template = SceneObject.Engine.Resources.Load<Material>(MeshSpriteShader.MaterialPath);
            // The component gets its own material because ApplyToRenderer writes this quad's
            // region and offset into it; only the template's shader is reused. A material assigned
            // beforehand is kept.
            _material = new Material(template?.Shader ?? MeshSpriteShader.Shader);
        }

        var pictureSize = Vector2.Zero;
        if (_sprite is not null)
        {
            pictureSize = _sprite.Rect.Size;
            if (_imageSize.LengthSquared() == 0f)
            {
                // The adopted size stays in the field, so a later Rebuild with another sprite
                // keeps it unless the size is zeroed again.
                _imageSize = pictureSize;
                _texture = _sprite.Texture;
            }
        }

        // Extent is how many pictures the quad spans: a 200×100 quad tiled with a 50×50 picture
        // gives (4, 2). Tiled without a usable picture size falls to zero like Sliced, which
        // avoids dividing by zero.
        var extent = _drawMode switch
        {
            DrawMode.Simple => Vector2.One,
            DrawMode.Tiled when pictureSize.X > 0f && pictureSize.Y > 0f => _imageSize / pictureSize,
            _ => Vector2.Zero,
        };
        _uvs[0] = _uvOffset;
        _uvs[1] = _uvOffset + new Vector2(extent.X, 0f);
        _uvs[2] = _uvOffset + extent;
        _uvs[3] = _uvOffset + new Vector2(0f, extent.Y);

        var w = _imageSize.X;
        var h = _imageSize.Y;
        // Puts the pivot on the local origin: size 200×100 with pivot (0.5, 0.5) gives x from -100
        // to 100 and y from -50 to 50. Corners follow the same order as _uvs.
        var px = _pivot.X * w;
        var py = _pivot.Y * h;
        _vertices[0] = new Vector3(-px, -py, 0f);
        _vertices[1] = new Vector3(w - px, -py, 0f);
        _vertices[2] = new Vector3(w - px, h - py, 0f);
        _vertices[3] = new Vector3(-px, h - py, 0f);

        _vertices.CopyTo(_mesh.vertices, 0);
        _uvs.CopyTo(_mesh.uv, 0);
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        ApplyToRenderer(extent);
    }

    private void ApplyToRenderer(Vector2 extent)
    {
        var renderer = _meshRenderer!;
        renderer.SortingOrder = _sortOffset;
        if (_sprite is null)
        {
            renderer.Sprite = null;
            return;
        }
        var tex = _sprite.Texture;
        var r = _sprite.Rect;
        // The picture's region with the quad's own pivot; drawn stretched to the quad's size.
        renderer.Sprite = new Sprite(_sprite.Name, tex, r, _pivot);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = _imageSize;
        _material!.SetVector("_Region", new Vector4(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height));
        // Repeats the mapping held in _uvs, because the shader derives its coordinates from the
        // drawn sprite's region and these four numbers.
        _material.SetVector("_UvTransform", new Vector4(extent.X, extent.Y, _uvOffset.X, _uvOffset.Y));
        _material.SetFloat("_Wrap", _drawMode == DrawMode.Tiled ? 1f : 0f);
        renderer.Material = _material;
    }
}
