using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// One change of the player's slipstream: after its delay the drafting goes on or off (the top speed raised or
/// lowered by its share, the effect shown or hidden), then the vignette eases towards its level for
/// <see cref="EaseSeconds"/>. The car advances it once a frame, after the frame's routines; starting one makes nothing.
/// </summary>
internal struct SlipstreamFade
{
    public const float EaseSeconds = 3f;

    private float _vignette, _delta, _eased;
    private bool _draftingOn;
    private double _due;
    private long _startFrame;

    public bool Running { get; private set; }

    public void Start(float vignette, bool draftingOn, float delta, float delay)
    {
        _vignette = vignette;
        _draftingOn = draftingOn;
        _delta = delta;
        _due = Clock.GameTime + Math.Max(0f, delay);
        _startFrame = Clock.FrameCount;
        _eased = -1f;
        Running = true;
    }

    public void Stop() => Running = false;

    public void Advance(PlayerCar car)
    {
        if (!Running) return;
        if (_eased < 0f)
        {
            // The delay is waited out from the next frame on, as a routine's wait is.
            if (Clock.FrameCount <= _startFrame || Clock.GameTime < _due) return;
            if (GameState.InSlipstream != _draftingOn)
            {
                GameState.InSlipstream = _draftingOn;
                car.ChangeTopSpeed(_delta);
                car.SlipstreamEffect?.SetActive(_draftingOn);
            }
            _eased = 0f;
        }
        RenderSettings render = Scene.Render;
        render.VignetteIntensity = MathX.Lerp(render.VignetteIntensity, _vignette, Clock.FrameTime * 3f);
        _eased += Clock.FrameTime;
        if (_eased >= EaseSeconds) Running = false;
    }
}
