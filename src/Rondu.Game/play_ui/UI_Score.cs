/*
 * Draws the score's digits and fires the "Up" animation; UI_Table sets it up, hands it to the
 * pop-ups and zeroes it on reset.
 */
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>The score read-out: the sum of every pop-up amount that has landed, not the controller's total.</summary>
public sealed class UI_Score : UI_MusicPlayBase
{
    public const int NumberCount = 7;

    public List<SpriteRenderer> _numberList = new();
    public List<Sprite> _numberSpriteList = new();
    public List<Transform> _numberTransformList = new();
    public Animator? _scoreAnimetor;
    public int _score;

    public override void Initialize()
    {
        base.Initialize();
        _score = 0;
        SceneObject.SetActive(true);
        GameUtility.SetNumber(0, _numberList, _numberSpriteList, _numberTransformList, false);
    }

    /// <summary>
    /// Draws the value without storing it in _score. UI_Table.ResetUI redraws 0 through GameUtility
    /// instead of calling this, so a reset fires no "Up".
    /// </summary>
    public void SetScore(int score)
    {
        GameUtility.SetNumber(score, _numberList, _numberSpriteList, _numberTransformList, false);
        _scoreAnimetor?.SetTrigger("Up");
    }
}
