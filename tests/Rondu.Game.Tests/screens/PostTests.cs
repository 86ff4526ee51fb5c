/*
 * Covers posting a result, from choosing the message to opening the web address. The first class
 * calls the chooser, the card naming and the address builder directly, with fixed rolls and times.
 * The second runs the game root up to the result screen, presses the post button through Compose,
 * then cancels or posts. It swaps the static card folder and web opener for a temporary folder and
 * a recorder, and Dispose must put both back.
 */
using Rondu.Game.Tests.data;
using Rondu.Game.Tests.Shell;

namespace Rondu.Game.Tests.screens;

public class TwitterSettingChoiceTests
{
    /// <summary>
    /// The weight is a share of the roll's range, not a percentage: 300 and 700 together cover
    /// rolls 0 to 999.
    /// </summary>
    private static TwitterSetting T(MusicDifficulty d, int weight, bool fc, string sentence) =>
        new() { _difficulty = d, _probability = weight, _needFullCombo = fc, _sentenceList = [sentence] };

    private static MusicData Song(params TwitterSetting[] templates) => new() { _twitterSettingList = [.. templates] };

    [Theory]
    // roll, full combo → chosen sentence ("" when none)
    [InlineData(299, false, "first")]    // 300 + 700: 0..299 the first
    [InlineData(300, false, "second")]   // 300..999 the second
    [InlineData(999, false, "second")]
    [InlineData(10, true, "fc")]         // a full combo picks among the full-combo templates only
    public void Weights_pick_in_list_order(int roll, bool fullCombo, string expected)
    {
        // The full-combo template is stored under Max and still wins for a Hard play, while the
        // Normal one is passed over. With roll 10, "first" would win if ordinary templates stayed
        // in the draw.
        var song = Song(T(MusicDifficulty.Hard, 300, false, "first"), T(MusicDifficulty.Hard, 700, false, "second"),
            T(MusicDifficulty.Normal, 1000, false, "other difficulty"), T(MusicDifficulty.Max, 1000, true, "fc"));
        Assert.Equal(expected, TwitterSettingChooser.Choose(song, MusicDifficulty.Hard, fullCombo, roll, _ => 0).Message);
    }

    [Fact]
    public void A_full_combo_without_full_combo_templates_falls_back_to_the_ordinary_ones()
    {
        // Nothing here requires a full combo, so the full-combo play draws from the ordinary
        // templates instead of ending up with no message.
        var song = Song(T(MusicDifficulty.Max, 1000, false, "plain"));
        Assert.Equal("plain", TwitterSettingChooser.Choose(song, MusicDifficulty.Extreme, true, 500, _ => 0).Message);
    }

    [Fact]
    public void Without_a_song_a_candidate_or_enough_weight_the_post_has_no_template_and_an_empty_message()
    {
        // Three ways to get no template: no song, no template for the difficulty, and a roll
        // beyond the total weight. In the last, 700 lies past the 400 on offer, and the chooser
        // does not fall back to the last candidate.
        Assert.Equal((null, ""), TwitterSettingChooser.Choose(null, MusicDifficulty.Hard, false, 0, _ => 0));
        Assert.Equal((null, ""), TwitterSettingChooser.Choose(Song(T(MusicDifficulty.Normal, 1000, false, "n")), MusicDifficulty.Hard, false, 0, _ => 0));
        Assert.Equal((null, ""), TwitterSettingChooser.Choose(Song(T(MusicDifficulty.Hard, 400, false, "short")), MusicDifficulty.Hard, false, 700, _ => 0));
    }

    /// <summary>
    /// 83.5 seconds become 83500, so the number in the name is in milliseconds.
    /// </summary>
    [Fact]
    public void The_card_is_named_from_the_clock_since_start() => Assert.Equal("cap_83500.png", ScreenShot.CaptureName(83.5));

    [Fact]
    public void The_web_intent_address_keeps_its_host_and_escapes_the_message()
    {
        // Left unescaped, the & would start a new parameter and the # would cut off the rest of
        // the query, hashtags included. The address inside the message must stay text and leave
        // the host unchanged.
        var url = WebIntentTwitterKit.IntentUrl("A&B #1 ?x=y https://evil.example/", ["RonduDrumFes", "RonduDrum"]);
        var uri = new Uri(url);
        Assert.Equal(("https", "twitter.com", "/intent/tweet"), (uri.Scheme, uri.Host, uri.AbsolutePath));
        Assert.Equal("?text=A%26B%20%231%20%3Fx%3Dy%20https%3A%2F%2Fevil.example%2F&hashtags=RonduDrumFes%2CRonduDrum", uri.Query);
    }
}

/// <summary>The post from the result screen: the card written, the compose panel, posting and cancelling.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class PostFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu post ").FullName; // a space, to be escaped
    private readonly string? _savedDir = ScreenShot.DataDirectory;
    private readonly IWebIntentOpener _savedOpener = WebIntentTwitterKit.Opener;
    /// <summary>
    /// Created before the game, so the recorder is already in place when the screens start to play
    /// sounds.
    /// </summary>
    private readonly RecordingScreenSound _sound = new();
    private readonly RecordingOpener _opener = new();
    private readonly GameHarness _game = new();

    private sealed class RecordingOpener : IWebIntentOpener
    {
        public readonly List<string> Opened = [];
        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    public PostFlowTests()
    {
        // The field initializers have already saved the old folder and opener, so both can be
        // replaced here, before the game starts.
        ScreenShot.DataDirectory = _dir;
        WebIntentTwitterKit.Opener = _opener;
        _game.Start();
        var data = DataManager.Instance!;
        // A single template of weight 1000 covers rolls 0 to 999, which lets Compose expect one
        // exact message.
        data.SetMusicDataList([new MusicData { _musicId = 1, _title = "Song 2", _twitterSettingList = [new TwitterSetting { _difficulty = MusicDifficulty.Max, _probability = 1000, _sentenceList = ["「Song 2」をプレイしました！"] }] }]);
        (data._tempData._selectMusicId, data._tempData._score, data._tempData._norma) = (1, 123456, 7500);
        _game.Views.ChangeView(ViewId.Result, true, null);
        _game.StepUntil(() => _game.Current == ViewId.Result && !_game.Views._isChangeView);
    }

    private ResultView View => (ResultView)_game.Views._currentViewInfo!._viewClass!;

    /// <summary>
    /// Presses the post button and returns the one compose panel found under the popup layer. No
    /// frame is stepped in between, so the panel, its texts and the card file must exist as soon as
    /// the press returns.
    /// </summary>
    private PostComposePanel Compose()
    {
        View._ui._uiResult!.OnPushTwitter();
        var found = new List<PostComposePanel>();
        uGuiManager.Instance!.GetLayerObject(uGuiLayer.Popup)!.SceneObject.GetComponentsInChildren(found);
        var panel = Assert.Single(found);
        Assert.Equal("「Song 2」をプレイしました！", panel._message!.Value);
        Assert.Equal("#RonduDrumFes #RonduDrum", panel._hashtags!.Value);
        return panel;
    }

    /// <summary>
    /// Searches only the top folder, so a card kept in the posts folder is not counted.
    /// </summary>
    private string[] Cards() => Directory.GetFiles(_dir, "cap_*.png");

    [Fact]
    public void Cancelling_deletes_the_card()
    {
        var panel = Compose();
        var card = Assert.Single(Cards());
        Assert.Equal((long)PostCard.Width, ReadPngWidth(card));
        Assert.True(DataManager.Instance!._userData._twitterLogin);
        panel.OnButtonCancel();
        Assert.Empty(Cards());
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Posting_opens_the_web_intent_and_keeps_the_card_in_the_posts_folder()
    {
        var panel = Compose();
        // The name is taken before posting, because the working copy is gone afterwards and the
        // kept card is looked up by the same name.
        var card = Path.GetFileName(Assert.Single(Cards()));
        panel.OnButtonPost();
        var url = Assert.Single(_opener.Opened);
        Assert.StartsWith("https://twitter.com/intent/tweet?text=", url);
        Assert.True(File.Exists(Path.Combine(_dir, WebIntentTwitterKit.PostsFolder, card)));
        Assert.Empty(Cards());                                  // the dialog ended: the working copy is gone
    }

    [Fact]
    public void The_card_address_is_an_escaped_file_uri_and_an_empty_name_deletes_nothing()
    {
        // The temporary folder has a space in its name, so the address must contain %20, and
        // LocalPath must decode back to the real path.
        var uri = new Uri(GameManager.CaptureUri("cap_1.png"));
        Assert.True(uri.IsFile);
        Assert.Contains("%20", uri.AbsoluteUri);
        Assert.Equal(Path.Combine(_dir, "cap_1.png"), uri.LocalPath);

        // This ScreenShot has captured nothing, so deleting its capture must leave both the
        // unrelated file and the folder itself in place.
        File.WriteAllText(Path.Combine(_dir, "keep.txt"), "x");
        var shot = new Rondu.Platform.Scene.SceneObject("shot").AddComponent<ScreenShot>();
        shot.DeleteCapture();
        Assert.True(File.Exists(Path.Combine(_dir, "keep.txt")));
        Assert.True(Directory.Exists(_dir));
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
    /// type, so the width is at bytes 16 to 19, highest byte first. For example 0, 0, 2, 128 gives
    /// 2 * 256 + 128 = 640.
    /// </summary>
    private static long ReadPngWidth(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
    }

    /// <summary>
    /// The game goes first, while the recorder and the temporary folder are still in place. A
    /// folder that cannot be deleted because of an IOException does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _sound.Dispose();
        ScreenShot.DataDirectory = _savedDir;
        WebIntentTwitterKit.Opener = _savedOpener;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
