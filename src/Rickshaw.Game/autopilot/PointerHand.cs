using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// Clicks what a player can see, as a player does: the pointer moves over the centre of a shown,
/// pressable button that nothing covers, goes down on the next frame and up on the one after, so the
/// UI sees a real press and release. A house interstitial is closed with its own close button.
/// </summary>
internal sealed class PointerHand
{
    // Frames between the end of one click and the start of the next, so the screen can answer the
    // first (a panel opens, a scene starts loading) before the hand looks for the next button.
    private const int SettleFrames = 6;

    private readonly Engine _engine;
    private readonly InputState _state;

    // The UI's draw order as it was this frame: the hand looks at it several times a frame, and
    // nothing on screen changes between the frame's end and the hand's next look.
    private readonly List<UiElement> _order = new();
    private long _orderFrame = -1;
    private UiButton? _button;
    private bool _closingAd;
    private Vector2 _at;
    private int _step;
    private int _settle;

    public PointerHand(Engine engine, InputState state)
    {
        _engine = engine;
        _state = state;
    }

    /// <summary>A click is under way or has just ended; the hand cannot start another this frame.</summary>
    public bool Busy => _step > 0 || _settle > 0;

    /// <summary>Moves a click on by one frame; call once per frame before anything else.</summary>
    public void Advance()
    {
        if (_step == 0)
        {
            _state.PointerButtons[0] = false;
            if (_settle > 0)
            {
                _settle--;
            }

            return;
        }

        switch (_step)
        {
            case 1:
                // Over the target with the button up.
                _state.Pointer = _at;
                _state.PointerButtons[0] = false;
                _step = 2;
                break;
            case 2:
                // The target must still be there, uncovered, when the button goes down.
                if (!StillThere())
                {
                    Abandon();
                    return;
                }

                _state.PointerButtons[0] = true;
                _step = 3;
                break;
            default:
                _state.PointerButtons[0] = false;
                _step = 0;
                _settle = SettleFrames;
                _button = null;
                _closingAd = false;
                break;
        }
    }

    /// <summary>Starts a click on the shown button of that object name; false when it is not shown, not pressable or covered, or the hand is busy.</summary>
    public bool Click(string name)
    {
        if (Busy || Find(name) is not { } button || !Uncovered(button))
        {
            return false;
        }

        _button = button;
        _at = ToPixels(Centre(button));
        _step = 1;
        return true;
    }

    /// <summary>Starts a click on the interstitial's close button; false when none shows or the hand is busy.</summary>
    public bool CloseInterstitial()
    {
        if (Busy || !AdService.InterstitialVisible)
        {
            return false;
        }

        var r = AdService.CloseButtonRect;
        _closingAd = true;
        _at = ToPixels(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        _step = 1;
        return true;
    }

    /// <summary>The shown button of that object name, pressable or not, or null.</summary>
    public UiButton? Find(string name)
    {
        var order = DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is UiButton b && b.GameObject.Name == name && b.IsActiveAndEnabled && b.EffectiveAlpha() > 0.01f)
            {
                return b.Pressable ? b : null;
            }
        }

        return null;
    }

    /// <summary>Whether a button of that object name is on screen at all (locked or not).</summary>
    public bool IsShown(string name, out bool pressable)
    {
        pressable = false;
        var order = DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is UiButton b && b.GameObject.Name == name && b.IsActiveAndEnabled && b.EffectiveAlpha() > 0.01f)
            {
                pressable = b.Pressable;
                return true;
            }
        }

        return false;
    }

    /// <summary>Lets go of whatever the hand was doing (a scene change took the target away).</summary>
    public void Abandon()
    {
        _state.PointerButtons[0] = false;
        _button = null;
        _closingAd = false;
        _step = 0;
        _settle = SettleFrames;
    }

    private bool StillThere()
    {
        if (_closingAd)
        {
            return AdService.InterstitialVisible;
        }

        // An interstitial that came up meanwhile takes the click; so does a panel that now covers it.
        return _button is { IsActiveAndEnabled: true, Pressable: true } b && !AdService.InterstitialVisible && Uncovered(b);
    }

    private bool Uncovered(UiButton button)
    {
        if (AdService.InterstitialVisible)
        {
            return false;
        }

        var canvas = UiLayout.CanvasSize(_engine.ScreenWidth, _engine.ScreenHeight);
        return UiSystem.HitTest(Centre(button), canvas, DrawOrder()) == button;
    }

    private List<UiElement> DrawOrder()
    {
        if (_orderFrame != Time.FrameCount)
        {
            _orderFrame = Time.FrameCount;
            _order.Clear();
            var order = _engine.Ui.CollectDrawOrder();
            for (var i = 0; i < order.Count; i++)
            {
                _order.Add(order[i]);
            }
        }

        return _order;
    }

    private Vector2 Centre(UiButton button) =>
        button.ComputeRect(UiLayout.CanvasSize(_engine.ScreenWidth, _engine.ScreenHeight)).Center;

    private Vector2 ToPixels(Vector2 reference) => reference * UiLayout.Scale(_engine.ScreenWidth, _engine.ScreenHeight);
}
