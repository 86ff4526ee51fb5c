using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Builds the end-of-event panel, fetches the final ranking once the tally is complete and shows it.</summary>
public sealed class EndGameUI
{
    public const float ForceWaitTime = 60f;
    public const string FinalTallyHours = "24";
    public const string NoticeMessage = "現在ランキング結果の\n集計中になります。\n時間をおいて\n再度お試しください。";

    public UI_EndGame? _uiEndGame;
    public UI_Ranking? _uiRanking;
    public bool _recv;
    public API_RankingRecvData? _recvData;
    /// <summary>Real time of the last answer to a ranking request, s; far enough back that the first tap may ask.</summary>
    public float _forceWait = -ForceWaitTime;

    public void Initialize()
    {
        var resources = Rondu.Platform.Loop.Engine.Current!.Resources;
        EndGameTemplate.Register(resources);
        _uiEndGame = resources.Instantiate(EndGameTemplate.Path)?.GetComponent<UI_EndGame>();
        if (_uiEndGame is null)
        {
            RonduLog.LogError("EndGameUI: no end-of-event template");
            return;
        }
        _uiEndGame.SetInstance(this);
        _uiEndGame.Initialize();
        uGuiManager.Instance?.AdduGuiObject(_uiEndGame.RectTransform!, ViewId.EndGame, uGuiLayer.Game);
    }

    private static float Now => (float)Rondu.Platform.Loop.Engine.Current!.Time.RealtimeSinceStartup;

    public void OpenRanking()
    {
        if (_recv)
        {
            _uiRanking?.OpenPopup(_recvData, false);
            return;
        }
        if (Now - _forceWait < ForceWaitTime)
        {
            Notice();
            return;
        }
        var network = NetworkManager.Instance;
        if (network is null || network.IsBusy) return;
        network.RankingAll((code, record) =>
        {
            _forceWait = Now;
            if (!NetworkManager.IsSuccess(code)) return; // the API client has shown its popup
            // An answer without a record, or without the final hours, is a tally still being made.
            if (record is null || record.ranking_updated_hours != FinalTallyHours)
            {
                Notice();
                return;
            }
            _recv = true;
            _recvData = record;
            if (_uiRanking is null)
            {
                var resources = Rondu.Platform.Loop.Engine.Current!.Resources;
                RankingTemplate.Register(resources);
                _uiRanking = resources.Instantiate(UI_MusicSelect.RankingPath)?.GetComponent<UI_Ranking>();
                if (_uiRanking is null)
                {
                    RonduLog.LogError("EndGameUI: no ranking template");
                    return;
                }
                _uiRanking.Initialize();
                _uiRanking.SetMode(true);
                _uiRanking.OnNext = _uiRanking.ClosePopup;
                if (_uiEndGame is not null)
                    SceneObjectUtility.SetTransformParentInit(_uiRanking.SceneObject, _uiEndGame.Transform);
            }
            _uiRanking.OpenPopup(record, false);
        });
    }

    private static void Notice() => GameManager.Instance?._popup?.OpenPopupOk(NoticeMessage, null);
}
