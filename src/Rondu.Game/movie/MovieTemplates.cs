/*
 * Builds the movie objects in code and gives the resource registry one builder for each path.
 * Register passes the builders as methods, not as finished objects. Each builder creates its root
 * through New, adds the components and fills in their references before returning the root, and
 * the builders share no state.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Lumo;

/// <summary>
/// The movie layer's templates: the manager with its two default parents (a scene object for quads and an
/// interface canvas for raw images), and the two player kinds, both hidden (scale zero) until they play.
/// </summary>
public static class MovieTemplates
{
    public const string ManagerPath = "Prefabs/Movie/MovieManager";
    public const string ForObjPath = "Prefabs/Movie/MoviePlayerForObj";
    public const string ForUIPath = "Prefabs/Movie/MoviePlayerForUI";

    public static void Register(ResourceRegistry resources)
    {
        // The manager's path stands for all three: once it is registered, the player paths are
        // skipped too, so a repeated call adds nothing.
        if (resources.Contains(ManagerPath)) return;
        resources.RegisterPrefab(ManagerPath, BuildManager);
        resources.RegisterPrefab(ForObjPath, BuildForObj);
        resources.RegisterPrefab(ForUIPath, BuildForUI);
    }

    private static SceneObject New(string name, Transform? parent, bool isRect = false)
    {
        var obj = new SceneObject(name, isRect);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    public static SceneObject BuildManager()
    {
        var root = New("MovieManager", null);
        var manager = root.AddComponent<MovieManager>();
        manager.forObj = New("ForObj", root.Transform);
        var ui = New("ForUI", root.Transform, isRect: true);
        ui.AddComponent<Canvas>();
        // The unchecked access relies on the object having been created with isRect: true.
        ui.RectTransform!.SizeDelta = new Vector2(640, 1136);
        manager.forUI = ui;
        return root;
    }

    public static SceneObject BuildForObj()
    {
        var root = New("MoviePlayerForObj", null);
        // The zero scale sits on the root, so the Screen child parented below is hidden with it.
        root.Transform.LocalScale = Vector3.Zero;
        var player = root.AddComponent<MoviePlayerForObj>();
        player.movieController = root.AddComponent<MovieController>();
        var screen = New("Screen", root.Transform);
        player.screenObject = screen;
        // Despite its name, meshFilter receives the sprite renderer on Screen.
        player.meshFilter = screen.AddComponent<SpriteRenderer>();
        return root;
    }

    public static SceneObject BuildForUI()
    {
        var root = New("MoviePlayerForUI", null, isRect: true);
        root.Transform.LocalScale = Vector3.Zero;
        var player = root.AddComponent<MoviePlayerForUI>();
        player.movieController = root.AddComponent<MovieController>();
        var screen = New("Screen", root.Transform, isRect: true);
        player.rawImage = screen.AddComponent<RawImage>();
        // This is the rect of the object that carries rawImage, so both references must keep
        // pointing at the same Screen.
        player.screenRect = screen.RectTransform;
        return root;
    }
}
