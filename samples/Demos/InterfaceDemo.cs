/*
 * Builds a single screen of interface widgets and wires them together with closures. Build creates
 * the objects once; after that, click handlers, the toggle's event and looping tweens drive them.
 * The tap count, the confetti emitter and the shader materials are locals that those closures keep
 * alive and share, so the tap button and the retry icon change the same number. One looping value
 * tween moves the bar, the ring, the percentage and both shader materials together. FlipBook is a
 * nested component that swaps an image's sprite in its own late update.
 */
using System.Numerics;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>
/// The interface toolkit on one screen: a squashing button that counts clicks, a toggle, a filled bar and a radial
/// ring tweening 0 to 1 and back with a percentage, the band and fill shaders, a sliced panel, an emoji flip-book,
/// confetti bursts in interface space and a jumping, punch-turned icon in a looping sequence.
/// </summary>
public sealed class InterfaceDemo : IDemo
{
    private static readonly Color Ink = Color.FromHex("4A2F1B");
    private static readonly Color Cream = Color.FromHex("FFF6E6");
    private static readonly Color Orange = Color.FromHex("FF8A3D");
    private static readonly Color Green = Color.FromHex("6CC24A");
    private static readonly Color Grey = Color.FromHex("D9CBB8");

    public string Name => "interface";

    public string Description => "the interface toolkit: button, toggle, bars, panel, emoji flip-book, confetti, tweened icon";

    public void Build(Scene scene, bool headless, RunOptions run)
    {
        var atlas = InterfaceSprites.Create();
        scene.Drawing.Background = Color.FromHex("FFD9A8");
        var canvas = UIFactory.CreateCanvas(scene, "Canvas");
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var root = canvas.Transform;

        // A soft backdrop that fills any window, with big faint circles.
        var back = UIFactory.CreateImage("Backdrop", root, Vector2.Zero, sprite: atlas[InterfaceSprites.White], color: Color.FromHex("FFE3BF"));
        back.Rect.Stretch();
        back.PointerTarget = false;
        foreach (var (pos, size) in new[] { (new Vector2(-520f, 760f), 520f), (new Vector2(560f, -820f), 640f), (new Vector2(600f, 520f), 260f) })
        {
            var c = UIFactory.CreateImage("Dot", root, new Vector2(size), pos, atlas[InterfaceSprites.Circle], new Color(1f, 1f, 1f, 0.35f));
            c.PointerTarget = false;
        }

        var title = UIFactory.CreateText("Title", root, new Vector2(1000f, 140f), new Vector2(0f, 840f), "Interface toolkit", 92f, Ink, UIFont.DefaultBold);
        title.BestFit = true;
        title.MaxFontSize = 92f;

        var panel = UIFactory.CreateImage("Panel", root, new Vector2(980f, 1560f), new Vector2(0f, -70f), atlas[InterfaceSprites.RoundedRect], Cream, ImageType.Sliced);
        panel.SliceScale = 1.4f;
        var frame = UIFactory.CreateImage("Frame", panel.Transform, Vector2.Zero, sprite: atlas[InterfaceSprites.RoundedFrame], color: Color.FromHex("F0B47A"), type: ImageType.Sliced);
        frame.Rect.Stretch();
        frame.SliceScale = 1.4f;
        frame.PointerTarget = false;
        var p = panel.Transform;

        // Confetti lives above everything else in the panel (added last below), bursting from wherever it is placed.
        var confettiRect = UIFactory.CreateRect("Confetti", root, new Vector2(10f, 10f));
        var emitter = confettiRect.Object.AddComponent<ParticleEmitter>();
        emitter.Space = ParticleSpace.Interface;
        // With no emission rate and no looping, particles come from the explicit Emit calls in
        // Burst.
        emitter.EmissionRate = 0f;
        emitter.Looping = false;
        emitter.Duration = 0.1f;
        emitter.StartLifetime = new FloatRange(1.4f, 2.2f);
        emitter.StartSpeed = new FloatRange(700f, 1500f);
        emitter.StartSize = new FloatRange(26f, 44f);
        emitter.StartRotation = new FloatRange(0f, 360f);
        emitter.AngularVelocity = new FloatRange(-540f, 540f);
        emitter.Gravity = new Vector3(0f, -1800f, 0f);
        emitter.ConeAngle = 40f;
        emitter.Radius = 30f;
        // Pieces stay opaque for three quarters of their life and then fade out: one that lives 2
        // s fades during its last 0.5 s.
        emitter.ColorOverLife = new ColorGradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
        var confetti = confettiRect.Object.AddComponent<ParticleImage>();
        confetti.Sprites.AddRange(new[] { atlas[InterfaceSprites.ConfettiRect], atlas[InterfaceSprites.ConfettiCircle], atlas[InterfaceSprites.ConfettiTriangle] });
        confetti.Palette.AddRange(new[] { Color.FromHex("FF5D73"), Color.FromHex("FFC93C"), Color.FromHex("4ECDC4"), Color.FromHex("7B6CF6"), Color.FromHex("6CC24A") });
        // Moves the one shared emitter, then emits. The point is in canvas space, while the
        // widgets sit in the panel, whose centre is 70 lower. A widget at panel height 590 is
        // therefore at canvas height 520, which is the height the tap button passes. Moving the
        // panel means changing these points too.
        void Burst(Vector2 canvasPoint, int count)
        {
            confettiRect.Transform.LocalPosition = new Vector3(canvasPoint, 0f);
            emitter.Emit(count);
        }

        // 1. The button that squashes and counts.
        var button = UIFactory.CreateButton("TapButton", p, new Vector2(560f, 170f), new Vector2(-120f, 590f), atlas[InterfaceSprites.Pill], Orange);
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        // The slice scale follows the control's height, here 170 / 64, or about 2.66. The switch,
        // bars and band below use the same ratio, so a change of height needs the same change in
        // the scale.
        button.Image!.SliceScale = 170f / 64f;
        UIFactory.CreateText("Label", button.Transform, new Vector2(520f, 150f), Vector2.Zero, "Tap me!", 70f, Color.White, UIFont.DefaultBold);
        var counter = UIFactory.CreateText("Count", p, new Vector2(300f, 170f), new Vector2(330f, 590f), "0 taps", 56f, Ink, UIFont.DefaultBold);
        // Captured by the tap handler and by the retry icon's handler further down, so both work
        // on this one variable.
        var taps = 0;
        button.OnClick += () =>
        {
            taps++;
            counter.Text = taps == 1 ? "1 tap" : $"{taps} taps";
            // A fast second tap can arrive while the squash is still running. Ending the old
            // tweens and resetting the scale makes each squash start from full size instead of
            // from a half-squashed one.
            button.Transform.KillTweens(complete: true);
            button.Transform.LocalScale = Vector3.One;
            Tween.Sequence(scene)
                .Append(button.Transform.TweenScale(new Vector3(1.12f, 0.82f, 1f), 0.08f).SetEase(Ease.OutQuad))
                .Append(button.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack));
            Burst(new Vector2(-120f, 520f), 60);
        };

        // A shine sweeps across the button once every two seconds.
        var shine = button.Object.AddComponent<ShineEffect>();
        shine.Width = 0.18f;
        shine.Intensity = 0.7f;
        Tween.Value(scene, 0f, 1f, 2f, v => shine.Location = v).SetLoops(-1).SetEase(Ease.Linear);

        var hand = UIFactory.CreateImage("Hand", p, new Vector2(150f, 150f), new Vector2(80f, 470f), atlas[InterfaceSprites.HandPointer]);
        // The hand overlaps the button's lower edge, so it must not take the pointer, or taps
        // there would miss the button.
        hand.PointerTarget = false;
        hand.Transform.LocalRotation = Rotation.Euler(0f, 0f, 25f);
        hand.Transform.TweenLocalMove(hand.Transform.LocalPosition + new Vector3(-30f, 40f, 0f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // 2. A toggle: a switch that slides its knob and turns green; the icon swaps to its "selected" picture when on.
        UIFactory.CreateImage("VibIcon", p, new Vector2(110f, 110f), new Vector2(-370f, 380f), atlas[InterfaceSprites.IconVibration], Ink).PointerTarget = false;
        UIFactory.CreateText("ToggleLabel", p, new Vector2(360f, 100f), new Vector2(-110f, 380f), "Vibration", 56f, Ink).Alignment = TextAlign.MiddleLeft;
        var track = UIFactory.CreateImage("Switch", p, new Vector2(200f, 100f), new Vector2(300f, 380f), atlas[InterfaceSprites.Pill], Grey, ImageType.Sliced);
        track.SliceScale = 100f / 64f;
        // The knob rests 50 either side of the centre. With a half width of 42 its edge reaches 92
        // of the track's 100, which leaves a gap of 8, the same as above and below it.
        var knob = UIFactory.CreateImage("Knob", track.Transform, new Vector2(84f, 84f), new Vector2(-50f, 0f), atlas[InterfaceSprites.Circle]);
        knob.PointerTarget = false;
        var toggle = track.Object.AddComponent<Toggle>();
        // The control's own transition is off because ShowToggle does the visual change, moving
        // the knob and tinting the track.
        toggle.Transition = ControlTransition.None;
        void ShowToggle(bool on)
        {
            // Stops a slide still under way, so that quick toggling doesn't leave two tweens
            // pulling the knob to opposite ends.
            knob.Transform.KillTweens();
            knob.Transform.TweenLocalMoveX(on ? 50f : -50f, 0.2f).SetEase(Ease.OutBack);
            track.TweenColor(scene, on ? Green : Grey, 0.2f);
        }

        toggle.OnValueChanged += ShowToggle;

        // 3. Bars: a filled image and a radial ring tween 0 to 1 and back, with the percentage.
        var percents = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            percents[i] = i + "%";
        }

        var barBack = UIFactory.CreateImage("BarBack", p, new Vector2(620f, 70f), new Vector2(-130f, 190f), atlas[InterfaceSprites.Pill], Grey, ImageType.Sliced);
        barBack.PointerTarget = false;
        barBack.SliceScale = 70f / 64f;
        // 16 smaller than its back in both directions, which leaves an even border of 8 around the
        // fill.
        var bar = UIFactory.CreateImage("BarFill", barBack.Transform, new Vector2(604f, 54f), Vector2.Zero, atlas[InterfaceSprites.Pill], Orange);
        bar.Type = ImageType.Sliced;
        bar.SlicedFill = true;
        bar.SliceScale = 54f / 64f;
        var percent = UIFactory.CreateText("Percent", p, new Vector2(220f, 90f), new Vector2(330f, 190f), "0%", 60f, Ink, UIFont.DefaultBold);
        var ringBack = UIFactory.CreateImage("RingBack", p, new Vector2(200f, 200f), new Vector2(-300f, -30f), atlas[InterfaceSprites.Ring], Grey);
        var ring = UIFactory.CreateImage("Ring", ringBack.Transform, new Vector2(200f, 200f), Vector2.Zero, atlas[InterfaceSprites.Ring], Green);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        UIFactory.CreateImage("Coin", ringBack.Transform, new Vector2(110f, 110f), Vector2.Zero, atlas[InterfaceSprites.Coin]);

        // The two shader bars: a moving band (fore colour over back colour), and a fill drawn by the fill shader.
        var band = UIFactory.CreateImage("Band", p, new Vector2(520f, 60f), new Vector2(140f, 20f), atlas[InterfaceSprites.Pill], Color.White, ImageType.Sliced);
        band.SliceScale = 60f / 64f;
        var bandMat = new UIMaterial(UIShaders.Band);
        bandMat.SetColor("_BackColor", new Color(0.96f, 0.65f, 0.13f, 1f));
        bandMat.SetColor("_ForeColor", new Color(0.56f, 0.83f, 0.16f, 1f));
        bandMat.SetVector("_ForeColorProperties", new Vector4(0.5f, 0.25f, 0.3f, 0f));
        band.Material = bandMat;
        UIFactory.CreateText("BandLabel", p, new Vector2(520f, 50f), new Vector2(140f, 70f), "band shader", 34f, Ink.WithAlpha(0.6f));

        // A coin that fills in from the left over its greyed self: the fill shader on a simple image.
        UIFactory.CreateImage("CoinShadow", p, new Vector2(130f, 130f), new Vector2(140f, -95f), atlas[InterfaceSprites.Coin], new Color(0.3f, 0.25f, 0.2f, 0.25f));
        var fillCoin = UIFactory.CreateImage("ShaderFill", p, new Vector2(130f, 130f), new Vector2(140f, -95f), atlas[InterfaceSprites.Coin]);
        var fillMat = new UIMaterial(UIShaders.Fill);
        // The coin is one part of a shared atlas, so the shader is given the coin's own UV
        // rectangle. Changing the sprite means setting this again.
        fillMat.SetVector("_SpriteRect", atlas[InterfaceSprites.Coin].UvRect);
        fillCoin.Material = fillMat;
        UIFactory.CreateText("FillLabel", p, new Vector2(240f, 50f), new Vector2(330f, -95f), "fill shader", 34f, Ink.WithAlpha(0.6f));

        Tween.Value(scene, 0f, 1f, 2.2f, v =>
        {
            bar.FillAmount = v;
            ring.FillAmount = v;
            // The value is rounded down to an index: 0.376 gives 37 and shows "37%", and exactly 1
            // gives 100, the last entry. An ease that overshoots the range 0 to 1 would index
            // outside the array.
            percent.Text = percents[(int)MathF.Floor(v * 100f)];
            fillMat.SetFloat("_Progress", v);
            // Maps the progress to 0.12 through 0.88, with 0.5 at the halfway point. The other
            // components repeat the values set when the material was made.
            bandMat.SetVector("_ForeColorProperties", new Vector4(0.12f + (0.76f * v), 0.25f, 0.3f, 0f));
        }).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // 4. The emoji flip-book, and an icon that jumps and punch-turns in a loop.
        var faces = UIFactory.CreateImage("Faces", p, new Vector2(230f, 230f), new Vector2(-250f, -360f), atlas[InterfaceSprites.EmojiHappy]);
        var book = faces.Object.AddComponent<FlipBook>();
        book.Frames.AddRange(new[] { atlas[InterfaceSprites.EmojiHappy], atlas[InterfaceSprites.EmojiWow], atlas[InterfaceSprites.EmojiSad], atlas[InterfaceSprites.EmojiWow] });
        book.FramesPerSecond = 2f;

        var star = UIFactory.CreateImage("Jumper", p, new Vector2(230f, 230f), new Vector2(200f, -400f), atlas[InterfaceSprites.EmojiHappy]);
        // Read once, before the sequence starts. Both moves aim at heights worked out from it, so
        // the icon returns to the same place and doesn't drift as the loop repeats.
        var y0 = star.Transform.LocalPosition.Y;
        // One round lasts 2 s: up until 0.5, the punch turn until 1.5, then down until 2, when the
        // confetti bursts. The two inserted scales run from 0.5 to 1 and from 1 to 1.5, alongside
        // the turn, so they don't lengthen the round. Changing the length of an appended step
        // means moving the inserted times as well.
        Tween.Sequence(scene)
            .Append(star.Transform.TweenLocalMoveY(y0 + 100f, 0.5f).SetEase(Ease.InOutQuad))
            .Append(star.Transform.TweenPunchRotation(new Vector3(0f, 0f, 30f), 1f, 7, 1f))
            .Insert(0.5f, star.Transform.TweenScale(1.3f, 0.5f))
            .Insert(1f, star.Transform.TweenScale(1f, 0.5f))
            .Append(star.Transform.TweenLocalMoveY(y0, 0.5f).SetEase(Ease.InOutQuad))
            .AppendCallback(() => Burst(new Vector2(200f, -470f), 25))
            .SetLoops(-1);

        // 5. A row of icon buttons: each gives a little punch when tapped; retry resets the counter.
        var icons = new[] { InterfaceSprites.IconSettings, InterfaceSprites.IconVibration, InterfaceSprites.IconClose, InterfaceSprites.IconRetry };
        var colors = new[] { Color.FromHex("7B6CF6"), Color.FromHex("4ECDC4"), Color.FromHex("FF5D73"), Color.FromHex("6CC24A") };
        for (var i = 0; i < icons.Length; i++)
        {
            var b = UIFactory.CreateButton(icons[i], p, new Vector2(170f, 170f), new Vector2(-330f + (i * 220f), -650f), atlas[InterfaceSprites.Circle], colors[i]);
            UIFactory.CreateImage("Icon", b.Transform, new Vector2(110f, 110f), Vector2.Zero, atlas[icons[i]]).PointerTarget = false;
            // Worked out inside the loop so that each handler captures its own value. A handler
            // that read i would find it at icons.Length by the time of a click.
            var isRetry = icons[i] == InterfaceSprites.IconRetry;
            b.OnClick += () =>
            {
                b.Transform.KillTweens(complete: true);
                b.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.4f, 6, 0.8f);
                if (isRetry)
                {
                    taps = 0;
                    counter.Text = "0 taps";
                }
            };
        }

        // The confetti draws over the panel: move it to the end of the canvas's children.
        confettiRect.Transform.SetAsLastSibling();
        Tween.DelayedCall(scene, 0.3f, () => Burst(new Vector2(0f, 700f), 90));
    }

    /// <summary>Shows its frames in turn on the image of its object, on unscaled time, looping.</summary>
    private sealed class FlipBook : Component
    {
        private Image? _image;
        private float _time;

        public List<Sprite> Frames { get; } = new();

        public float FramesPerSecond { get; set; } = 10f;

        /// <summary>
        /// Stays null when the object has no image, and the update then does nothing.
        /// </summary>
        protected override void OnCreate() => _image = GetComponent<Image>();

        protected override void OnLateUpdate()
        {
            // The frame list is filled after the component is added, so it may still be empty
            // here. A rate of zero or less would also break the division that wraps the time.
            if (_image is null || Frames.Count == 0 || FramesPerSecond <= 0f)
            {
                return;
            }

            // With four frames at 2 per second, a time of 1.6 s gives index 3. The upper limit
            // guards against rounding, and against a list that became shorter since the time was
            // last wrapped.
            var index = Math.Min((int)(_time * FramesPerSecond), Frames.Count - 1);
            _image.Sprite = Frames[index];
            // Time advances after the frame is shown, so the first update shows frame 0. It wraps
            // at the length of one round, here 4 / 2 = 2 s, and keeps the remainder: 2.04 s
            // becomes 0.04 s, which holds the pace steady.
            _time = (_time + Scene.Time.UnscaledDeltaTime) % (Frames.Count / FramesPerSecond);
        }
    }
}
