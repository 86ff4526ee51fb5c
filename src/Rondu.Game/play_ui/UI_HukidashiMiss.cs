using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The miss bubble: fades in over about an eighth of a second, holds about a second, and fades out over about
/// a sixth. A new miss starts it over.
/// </summary>
public sealed class UI_HukidashiMiss : UI_MusicPlayBase, IMissBubble
{
    /// <summary>The bubble and its words, faded together.</summary>
    public SpriteRenderer? _image;
    public List<SpriteRenderer> _imageList = new();
    /// <summary>0 hidden, 1 fading in, 2 holding, 3 fading out.</summary>
    public int _state;
    public float _alpha;

    public override void Initialize()
    {
        base.Initialize();
        if (_imageList.Count == 0 && _image is not null) _imageList.Add(_image);
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _state = 0;
        _alpha = 0f;
        Draw(0f);
    }

    public void Appear()
    {
        _state = 1;
        _alpha = 0f;
        Draw(0f);
    }

    protected override void Tick()
    {
        switch (_state)
        {
            case 1:
                Draw(_alpha);
                _alpha += GameSpeed(DeltaTime * 8f);
                if (_alpha > 1f) _state = 2;
                break;
            case 2:
                Draw(1f);
                _alpha -= GameSpeed(DeltaTime);
                if (_alpha < 0f)
                {
                    _state = 3;
                    _alpha = 1f;
                }
                break;
            case 3:
                Draw(_alpha);
                _alpha -= GameSpeed(DeltaTime * 6f);
                if (_alpha < 0f) ResetUI();
                break;
        }
    }

    // The bubble swells in as it fades in and shrinks away as it fades out.
    private void Draw(float alpha)
    {
        float a = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < _imageList.Count; i++) _imageList[i].Alpha = a;
        float s = 0.7f + 0.3f * a;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
