using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Engine.Input;
using GamepadButton = Engine.Input.GamepadButton;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Raylib_cs;
using EngineColor = Engine.Math.Color;

namespace Engine.Services.Ads;

/// <summary>
/// The full-window card of a house ad, drawn over everything else (render order 200). It takes the pointer
/// while it is up: a click on the close button ends the ad, a click on the card counts as an ad click.
/// Everyone else sees a pointer that is not held meanwhile, so no click or throttle leaks through.
/// Escape or gamepad B work as the close button, and Enter or gamepad A too for an interstitial.
/// Headless it draws nothing but behaves the same, so tests can click <see cref="CloseButtonBounds"/>.
/// </summary>
public sealed class AdOverlay : IInputFilterSystem, IPointerEventSystem, IRenderSystem
{
    readonly Scene.Scene _scene;
    readonly AdSettings _settings;
    double _openedAt;
    Target _pressed;
    bool _heldBefore;

    enum Target { None, Card, Close }

    internal AdOverlay(Scene.Scene scene, AdSettings settings)
    {
        _scene = scene;
        _settings = settings;
    }

    public int RenderOrder => 200;

    /// <summary>The type of the ad on screen, <see cref="AdType.None"/> when none is.</summary>
    public AdType Showing { get; private set; }
    public bool IsShowing => Showing != AdType.None;
    public AdPromotion? Promotion { get; private set; }

    /// <summary>Real seconds since the ad appeared.</summary>
    public double SecondsShown => IsShowing ? _scene.Time.RealTime - _openedAt : 0;

    /// <summary>Whether the close button can be used: at once for a rewarded video, after the delay for an interstitial.</summary>
    public bool CloseAvailable => Showing == AdType.RewardedVideo
        || (Showing == AdType.Interstitial && SecondsShown >= _settings.InterstitialCloseDelaySeconds);

    /// <summary>Seconds left on the visible countdown: to the reward, or to the close button of an interstitial.</summary>
    public double SecondsLeft => Showing switch
    {
        AdType.RewardedVideo => System.Math.Max(0, _settings.RewardedVideoSeconds - SecondsShown),
        AdType.Interstitial => System.Math.Max(0, _settings.InterstitialCloseDelaySeconds - SecondsShown),
        _ => 0,
    };

    /// <summary>The close button in screen pixels (y down).</summary>
    public RectangleF CloseButtonBounds
    {
        get
        {
            var (w, h) = (_scene.ScreenSize.X, _scene.ScreenSize.Y);
            var size = System.Math.Max(44f, System.Math.Min(w, h) * 0.09f);
            var margin = size * 0.4f;
            return new RectangleF(w - size - margin, margin, size, size);
        }
    }

    /// <summary>The promotion card in screen pixels (y down).</summary>
    public RectangleF CardBounds
    {
        get
        {
            var (w, h) = (_scene.ScreenSize.X, _scene.ScreenSize.Y);
            var cardW = System.Math.Min(w * 0.84f, h * 0.6f);
            var cardH = System.Math.Min(cardW * 1.25f, h * 0.7f);
            return new RectangleF((w - cardW) / 2, (h - cardH) / 2 - h * 0.03f, cardW, cardH);
        }
    }

    internal event Action<AdType>? Clicked;
    internal event Action<AdType>? CloseRequested;

    internal void Open(AdType type, AdPromotion promotion)
    {
        Showing = type;
        Promotion = promotion;
        _openedAt = _scene.Time.RealTime;
        _pressed = Target.None;
        _heldBefore = RawHeld;
    }

    internal void Close()
    {
        Showing = AdType.None;
        Promotion = null;
        _pressed = Target.None;
    }

    // the pointer as polled, before this frame's filter hid it
    bool RawHeld { get; set; }
    Vector2 RawPosition { get; set; }

    void IInputFilterSystem.FilterInput(InputState input)
    {
        RawPosition = input.PointerPosition;
        RawHeld = input.PointerHeld;
        if (IsShowing) input.SetPointer(input.PointerPosition, false);
    }

    public void ProcessPointer()
    {
        var held = RawHeld;
        var wasHeld = _heldBefore;
        _heldBefore = held;
        if (!IsShowing) return;

        var input = _scene.Input;
        if (input.IsKeyPressed(Key.Escape) || input.IsButtonPressed(GamepadButton.B))
        {
            input.Consume(Key.Escape);
            if (CloseAvailable) CloseRequested?.Invoke(Showing);
            return;
        }

        // Enter or gamepad A press the close button of an interstitial; they never skip a rewarded video
        if (Showing == AdType.Interstitial && (input.IsKeyPressed(Key.Enter) || input.IsButtonPressed(GamepadButton.A)))
        {
            input.Consume(Key.Enter);
            if (CloseAvailable) CloseRequested?.Invoke(Showing);
            return;
        }

        var at = RawPosition;
        if (held && !wasHeld) _pressed = HitTest(at);
        else if (!held && wasHeld)
        {
            var released = HitTest(at);
            var pressed = _pressed;
            _pressed = Target.None;
            if (released != pressed) return;
            if (released == Target.Close && CloseAvailable) CloseRequested?.Invoke(Showing);
            else if (released == Target.Card) Clicked?.Invoke(Showing);
        }
    }

    Target HitTest(Vector2 p)
    {
        var close = CloseButtonBounds;
        // a finger-sized margin around the small button
        close.Inflate(close.Width * 0.25f, close.Height * 0.25f);
        if (close.Contains(p.X, p.Y)) return Target.Close;
        return CardBounds.Contains(p.X, p.Y) ? Target.Card : Target.None;
    }

    public void Render()
    {
        if (!IsShowing || Promotion == null || !Raylib.IsWindowReady()) return;
        var w = (int)_scene.ScreenSize.X;
        var h = (int)_scene.ScreenSize.Y;
        var fonts = FontLibrary.Shared;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(8, 10, 16, 235));

        var card = CardBounds;
        var cardRect = new Rectangle(card.X, card.Y, card.Width, card.Height);
        Raylib.DrawRectangleRounded(cardRect, 0.08f, 12, ToRaylib(Promotion.CardColor));
        DrawPicture(card);

        var tagSize = card.Width * 0.045f;
        fonts.Draw("AD", new Vector2(card.X + tagSize * 0.8f, card.Y + tagSize * 0.6f), tagSize, EngineColor.White.WithAlpha(0.7f));
        DrawCentered(fonts, Promotion.Title, card.X + card.Width / 2, card.Y + card.Height * 0.66f, card.Width * 0.1f, EngineColor.White, card.Width * 0.92f);
        DrawCentered(fonts, Promotion.Subtitle, card.X + card.Width / 2, card.Y + card.Height * 0.79f, card.Width * 0.05f, EngineColor.White.WithAlpha(0.85f), card.Width * 0.9f);

        if (Showing == AdType.RewardedVideo) DrawRewardProgress(fonts, card);
        DrawCloseButton(fonts);
    }

    void DrawPicture(RectangleF card)
    {
        var area = new RectangleF(card.X + card.Width * 0.1f, card.Y + card.Height * 0.1f, card.Width * 0.8f, card.Height * 0.45f);
        var picture = Promotion!.Picture;
        if (picture == null)
        {
            // the plain default: a lighter disc as a spotlight where a picture would be
            var lighter = EngineColor.Lerp(Promotion.CardColor, EngineColor.White, 0.35f);
            Raylib.DrawCircleV(new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2), System.Math.Min(area.Width, area.Height) * 0.42f, ToRaylib(lighter));
            return;
        }
        var texture = GpuTextures.Get(picture);
        var scale = System.Math.Min(area.Width / picture.Width, area.Height / picture.Height);
        var size = new Vector2(picture.Width * scale, picture.Height * scale);
        var dest = new Rectangle(area.X + (area.Width - size.X) / 2, area.Y + (area.Height - size.Y) / 2, size.X, size.Y);
        // a render target is stored bottom row first: a negative source height reads it upright
        var sourceHeight = picture is RenderTexture ? -picture.Height : picture.Height;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, picture.Width, sourceHeight), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    void DrawRewardProgress(FontLibrary fonts, RectangleF card)
    {
        var total = System.Math.Max(0.001, _settings.RewardedVideoSeconds);
        var done = (float)System.Math.Clamp(SecondsShown / total, 0, 1);
        var bar = new Rectangle(card.X, card.Y + card.Height + card.Width * 0.06f, card.Width, card.Width * 0.03f);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Raylib_cs.Color(255, 255, 255, 60));
        Raylib.DrawRectangleRounded(bar with { Width = bar.Width * done }, 1f, 8, new Raylib_cs.Color(255, 214, 64, 255));
        var left = (int)System.Math.Ceiling(SecondsLeft);
        var text = left > 0 ? $"Reward in {left} s" : "Reward earned";
        DrawCentered(fonts, text, card.X + card.Width / 2, bar.Y + bar.Height + card.Width * 0.07f, card.Width * 0.055f, EngineColor.White, card.Width);
    }

    void DrawCloseButton(FontLibrary fonts)
    {
        var b = CloseButtonBounds;
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        var radius = b.Width / 2;
        Raylib.DrawCircleV(centre, radius, new Raylib_cs.Color(255, 255, 255, CloseAvailable ? 230 : 70));
        if (!CloseAvailable)
        {
            DrawCentered(fonts, ((int)System.Math.Ceiling(SecondsLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                centre.X, centre.Y - radius * 0.55f, radius * 1.1f, EngineColor.White, b.Width);
            return;
        }
        var arm = radius * 0.42f;
        var ink = new Raylib_cs.Color(20, 22, 30, 255);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), radius * 0.18f, ink);
        Raylib.DrawLineEx(centre - new Vector2(arm, -arm), centre + new Vector2(arm, -arm), radius * 0.18f, ink);
    }

    static void DrawCentered(FontLibrary fonts, string text, float centreX, float top, float size, EngineColor color, float maxWidth)
    {
        var measured = fonts.Measure(text, size);
        if (measured.X > maxWidth && measured.X > 0)
        {
            size *= maxWidth / measured.X;
            measured = fonts.Measure(text, size);
        }
        fonts.Draw(text, new Vector2(centreX - measured.X / 2, top), size, color);
    }

    static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
