using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;

namespace Rondu;

/// <summary>
/// The songs' pictures by resource path: jackets read from the content folder's PNG files (a painted stand-in
/// when one is missing), and the music select backgrounds made from them. Each is made on first use.
/// </summary>
public static class MusicPictures
{
    public const string BgFolder = "Image/MusicBg/";

    /// <summary>The main background of each song, by song id.</summary>
    public static readonly string[] MainBgPaths =
    [
        "Image/MusicBg/utx_bg_music01", "Image/MusicBg/utx_bg_music02sub", "Image/MusicBg/utx_bg_music03sub",
        "Image/MusicBg/utx_bg_music04", "Image/MusicBg/utx_bg_music05", "Image/MusicBg/utx_bg_music06sub",
        "Image/MusicBg/utx_bg_music07", "Image/MusicBg/utx_bg_music08", "Image/MusicBg/utx_bg_music09",
        "Image/MusicBg/utx_bg_music10", "Image/MusicBg/utx_bg_music11", "Image/MusicBg/utx_bg_music12sub",
        "Image/MusicBg/utx_bg_music13sub", "Image/MusicBg/utx_bg_music14", "Image/MusicBg/utx_bg_music15sub",
    ];

    /// <summary>The layer over the main background; empty for songs that have none.</summary>
    public static readonly string[] SubBgPaths =
    [
        "", "Image/MusicBg/utx_bg_music02partsub", "", "", "", "", "Image/MusicBg/utx_bg_music07sub", "", "", "", "",
        "Image/MusicBg/utx_bg_music12subpart", "Image/MusicBg/utx_bg_music13part", "", "",
    ];

    /// <summary>Where the jackets' PNG files are (the asset root unless the host says otherwise).</summary>
    public static string PictureFolder { get; set; } = Platform.Device.AppPaths.AssetRoot;

    /// <summary>The jacket of a song, registered under its resource path the first time it is asked for.</summary>
    public static Sprite? Jacket(ResourceRegistry resources, MusicData song)
    {
        var path = string.IsNullOrEmpty(song._jacketImage) ? $"Image/Jacket/jacket_music{song._musicId + 1:D2}" : song._jacketImage;
        if (!resources.Contains(path))
        {
            var id = song._musicId;
            resources.RegisterLazy(path, () =>
            {
                var texture = MusicSelectArt.LoadPicture(Path.Combine(PictureFolder, path + ".png"), path)
                    ?? MusicSelectArt.PlaceholderJacket(path, id);
                return Sprite.FromTexture(texture);
            });
        }
        return resources.Load<Sprite>(path);
    }

    /// <summary>Registers the backgrounds of the songs in the list, made from their jackets when first loaded.</summary>
    public static void RegisterBackgrounds(ResourceRegistry resources, IReadOnlyList<MusicData> songs)
    {
        foreach (var song in songs)
        {
            var id = song._musicId;
            if (id < 0 || id >= MainBgPaths.Length) continue;
            var main = MainBgPaths[id];
            if (!resources.Contains(main))
                resources.RegisterLazy(main, () => Sprite.FromTexture(
                    MusicSelectArt.BackgroundFromJacket(main, Jacket(resources, song)?.Texture, id)));
            var sub = SubBgPaths[id];
            if (sub.Length > 0 && !resources.Contains(sub))
                resources.RegisterLazy(sub, () => Sprite.FromTexture(MusicSelectArt.Rays(sub, id)));
        }
    }
}
