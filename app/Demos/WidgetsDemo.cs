/*
 * Builds a single canvas of feedback widgets and a driver component that sets them off again and
 * again. Build makes each widget in a helper method and hands the results to WidgetsDemoDriver,
 * which from then on works alone, comparing the scene's clock with its next due times in OnUpdate.
 * The order of creation is also the drawing order, so the background comes first and the coin
 * counter last. All pictures come from one sprite atlas, which BuildSun extends with its rays.
 */
using System.Numerics;
using KitchenFling.Engine;
using KitchenFling.Engine.UI;
using Tovenrik.Widgets;

namespace KitchenFling.App.Demos;

/// <summary>
/// The feedback widgets on one screen: a coin counter that coins fly into (a click adds ten from the click point,
/// and ten more arrive every two seconds), a popping, turning sun behind a flip-book of faces, a typed caption,
/// emoji bursts (K positive, L negative, and on their own every few seconds) and confetti that starts half a second
/// after each round begins and stops two seconds later.
/// </summary>
public sealed class WidgetsDemo : IDemo
{
    /// <summary>
    /// DemoRegistry creates this class by reflection, which needs a public constructor without
    /// parameters, and matches this name without regard to case.
    /// </summary>
    public string Name => "widgets";

    public string Description => "feedback widgets: coin fly-in counter, sun pop, flip-book, typed text, emoji bursts (K/L), confetti";

    /// <summary>
    /// Neither options nor run is read: the demo sets no end for itself.
    /// </summary>
    public void Build(Scene scene, AppOptions options, RunOptions run)
    {
        var sprites = InterfaceSprites.Create();
        var canvas = UIFactory.CreateCanvas(scene, "Widgets Canvas");
        var root = canvas.Transform;
        // The size is left at zero because Stretch fits the image to its parent. It takes no
        // pointer input.
        var background = UIFactory.CreateImage("Background", root, Vector2.Zero, color: new Color(0.55f, 0.78f, 0.95f));
        background.Rect.Stretch();
        background.PointerTarget = false;

        var sun = BuildSun(scene, root, sprites);
        var caption = UIFactory.CreateText("Caption", root, new Vector2(900f, 140f), new Vector2(0f, -180f), "Well done!", 110f, Color.White, UIFont.DefaultBold);
        caption.Object.AddComponent<AnimatedTextWidget>().endDelay = 1f;
        var emoji = BuildEmojiBurst(root, sprites);
        var confetti = BuildConfetti(scene, root, sprites);
        UIFactory.CreateText("Help", root, new Vector2(1000f, 80f), new Vector2(0f, -880f), "click: +10 coins    K / L: emoji feedback", 44f, new Color(0.1f, 0.2f, 0.35f));

        // Last, so the flying coins pass over everything else.
        var hud = BuildHud(scene, root, sprites);

        // The driver skips widgets that are null, so a forgotten assignment shows only as a widget
        // that stays still. Confetti has to be set before OnStart runs, or its first play is lost.
        var driver = scene.CreateObject("Widgets Demo Driver").AddComponent<WidgetsDemoDriver>();
        driver.Hud = hud;
        driver.Sun = sun;
        driver.Emoji = emoji;
        driver.Confetti = confetti;
    }

    private static CurrencyHudWidget BuildHud(Scene scene, Transform root, SpriteAtlas sprites)
    {
        var panel = new SceneObject("Currency Hud");
        var rect = panel.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(440f, 130f);
        rect.AnchoredPosition = new Vector2(0f, 820f);
        var back = panel.AddComponent<Image>();
        back.Sprite = sprites[InterfaceSprites.RoundedRect];
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.1f, 0.2f, 0.35f, 0.75f);
        var icon = UIFactory.CreateImage("Icon", panel.Transform, new Vector2(110f, 110f), new Vector2(-140f, 0f), sprites[InterfaceSprites.Coin]);
        var amount = UIFactory.CreateText("Amount", panel.Transform, new Vector2(260f, 110f), new Vector2(70f, 0f), "0", 84f, Color.White, UIFont.DefaultBold);
        // Has the same place and size as the icon, so the coins' container lies right over the
        // picture they belong to.
        var container = UIFactory.CreateRect("Coin Particles", panel.Transform, new Vector2(110f, 110f), new Vector2(-140f, 0f));
        var group = container.Object.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        var widget = panel.AddComponent<CurrencyHudWidget>();
        widget.poppedTransform = icon.Transform;
        widget.currencyIconImage = icon;
        widget.currencyAmountText = amount;
        widget.particleContainer = group;
        widget.particleScale = 0.6f;
        // Added only now, when the widget has all its references, so it cannot start with some of
        // them missing.
        scene.Add(panel, root);
        return widget;
    }

    private static JapaneseSunPop BuildSun(Scene scene, Transform root, SpriteAtlas sprites)
    {
        // Painted into the shared atlas once and used by both ray images below.
        var raysSprite = sprites.Add("SunRays", 256, 256, PaintRays);
        var group = new SceneObject("Sun Group");
        var groupRect = group.AddComponent<UIRect>();
        groupRect.SizeDelta = new Vector2(760f, 760f);
        groupRect.AnchoredPosition = new Vector2(0f, 300f);
        var canvasGroup = group.AddComponent<CanvasGroup>();
        var sunObj = new SceneObject("Sun", group);
        sunObj.AddComponent<UIRect>().SizeDelta = new Vector2(760f, 760f);
        var rays = new Image?[2];
        for (var i = 0; i < rays.Length; i++)
        {
            // The first image is 760 wide, the second 600. The smaller one lies on top in a deeper
            // colour, which gives the sun two rings of rays.
            var img = UIFactory.CreateImage($"Rays {i}", sunObj.Transform, new Vector2(760f - (i * 160f), 760f - (i * 160f)), sprite: raysSprite);
            img.Color = i == 0 ? new Color(1f, 0.95f, 0.6f, 0.8f) : new Color(1f, 0.85f, 0.4f, 0.9f);
            img.PointerTarget = false;
            rays[i] = img;
        }

        var face = UIFactory.CreateImage("Face", sunObj.Transform, new Vector2(320f, 320f), sprite: sprites[InterfaceSprites.EmojiHappy]);
        var flipBook = face.Object.AddComponent<ImageSequenceWidget>();
        flipBook.spriteSet = new Sprite?[] { sprites[InterfaceSprites.EmojiHappy], sprites[InterfaceSprites.EmojiWow], sprites[InterfaceSprites.EmojiHappy], sprites[InterfaceSprites.Coin] };
        // Four pictures at three per second make a cycle of about 1.33 seconds. The happy face is
        // listed twice, so it shows for half of that.
        flipBook.framesPerSecond = 3;
        var pop = sunObj.AddComponent<JapaneseSunPop>();
        pop.parentCanvasGroup = canvasGroup;
        pop.sunImages = rays;
        pop.popDuration = 0.4f;
        pop.turnSpeed = 25f;
        // Gives the first pop; the driver's OnStart therefore plays only the confetti, and its
        // later rounds call PlayPop.
        pop.playPopOnEnable = true;
        scene.Add(group, root);
        return pop;
    }

    private static EmojiFeedbackWidget BuildEmojiBurst(Transform root, SpriteAtlas sprites)
    {
        // Becomes a child of root on construction, so unlike the other helpers this one needs no
        // scene.Add at its end.
        var o = new SceneObject("Emoji Feedback", root.Object);
        var rect = o.AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(0f, -600f);
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.Space = ParticleSpace.Interface;
        emitter.Looping = false;
        emitter.Duration = 0.2f;
        // With no steady emission and no looping, the particles come only from the burst below:
        // nine at the start of each play.
        emitter.EmissionRate = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 9));
        emitter.Shape = EmitterShape.Cone;
        emitter.ConeAngle = 35f;
        emitter.Radius = 40f;
        emitter.StartSpeed = new FloatRange(700f, 1100f);
        emitter.StartSize = new FloatRange(90f, 130f);
        emitter.StartLifetime = new FloatRange(1.1f, 1.5f);
        emitter.StartRotation = new FloatRange(-20f, 20f);
        emitter.AngularVelocity = new FloatRange(-90f, 90f);
        // An emoji sent straight up at 700 to 1100 units per second slows by 1400 each second, so
        // it turns after 0.5 to 0.8 seconds, about 175 to 430 units up. Lifetimes of 1.1 seconds
        // and more let it fall again before it is gone.
        emitter.Gravity = new Vector3(0f, -1400f, 0f);
        emitter.SizeOverLife = new Curve(new CurveKey(0f, 0.6f), new CurveKey(0.2f, 1f), new CurveKey(1f, 0.8f));
        // Opaque for three quarters of the life, then fading out: over the last 0.3 seconds of a
        // 1.2 second life.
        emitter.ColorOverLife = new ColorGradient((0f, Color.White), (0.75f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        emitter.Seed = 4;
        o.AddComponent<ParticleImage>();
        var widget = o.AddComponent<EmojiFeedbackWidget>();
        widget.positiveEmojis = new[] { TextureOf(sprites[InterfaceSprites.EmojiHappy]), TextureOf(sprites[InterfaceSprites.EmojiWow]) };
        widget.negativeEmojis = new[] { TextureOf(sprites[InterfaceSprites.EmojiSad]) };
        return widget;
    }

    private static UIParticleEffect BuildConfetti(Scene scene, Transform root, SpriteAtlas sprites)
    {
        var o = new SceneObject("Confetti");
        o.AddComponent<UIRect>();
        var effect = o.AddComponent<UIParticleEffect>();
        effect.playDelay = 0.5f;
        effect.playDuration = 2f;
        var sides = new[]
        {
            (Name: "Left", X: -560f, Turn: -28f, A: Color.FromHex("FF5C8A"), B: Color.FromHex("FFD23F")),
            (Name: "Right", X: 560f, Turn: 28f, A: Color.FromHex("3BCEAC"), B: Color.FromHex("5E60CE")),
        };
        // The two emitters mirror each other: equal distance from the middle, opposite turns,
        // their own colour pairs.
        foreach (var side in sides)
        {
            var c = new SceneObject($"Confetti {side.Name}", o);
            c.AddComponent<UIRect>().AnchoredPosition = new Vector2(side.X, -980f);
            c.Transform.LocalRotation = Rotation.Euler(0f, 0f, side.Turn);
            var e = c.AddComponent<ParticleEmitter>();
            e.Space = ParticleSpace.Interface;
            // Over the effect's two seconds this comes to about 180 pieces per side.
            e.EmissionRate = 90f;
            e.ConeAngle = 18f;
            e.Radius = 30f;
            e.StartSpeed = new FloatRange(1900f, 2700f);
            e.StartSize = new FloatRange(22f, 40f);
            e.StartLifetime = new FloatRange(2.2f, 3f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.AngularVelocity = new FloatRange(-360f, 360f);
            e.Gravity = new Vector3(0f, -1500f, 0f);
            e.StartColorA = side.A;
            e.StartColorB = side.B;
            // "Left" gives 4 and "Right" gives 5, so the two sides do not draw the same random
            // numbers.
            e.Seed = side.Name.Length;
            var image = c.AddComponent<ParticleImage>();
            image.Sprites.Add(sprites[InterfaceSprites.ConfettiRect]);
            image.Sprites.Add(sprites[InterfaceSprites.ConfettiCircle]);
            image.Sprites.Add(sprites[InterfaceSprites.ConfettiTriangle]);
        }

        scene.Add(o, root);
        return effect;
    }

    // Copies a picture out of the atlas into a texture of its own (a particle material shows a whole texture).
    private static UITexture TextureOf(Sprite sprite)
    {
        var w = (int)sprite.PixelRect.width;
        var h = (int)sprite.PixelRect.height;
        var texture = new UITexture(w, h, sprite.Name);
        var source = sprite.Texture;
        for (var y = 0; y < h; y++)
        {
            // Copied row by row because an atlas row is wider than the picture's. A pixel takes
            // four array elements: in an atlas 512 wide, a picture at (10, 20) starts at (20 * 512
            // + 10) * 4 = 41000.
            Array.Copy(source.Pixels, ((((int)sprite.PixelRect.y + y) * source.Width) + (int)sprite.PixelRect.x) * 4, texture.Pixels, y * w * 4, w * 4);
        }

        // The pixels were written straight into the array, so the texture has to be told.
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Fill gets a function that is negative inside the shape and positive outside.
    /// </summary>
    private static void PaintRays(PixelCanvas c)
    {
        var centre = c.Center;
        c.Fill(
            p =>
            {
                var v = p - centre;
                var angle = MathF.Atan2(v.Y, v.X);
                // Twelve wedges: inside where the angle is near a wedge's middle, out to the picture's rim.
                var wedge = MathF.Abs(MathF.IEEERemainder(angle * 12f / (2f * MathF.PI), 1f));
                // wedge runs from 0 at a wedge's middle to 0.5 halfway to the next, so the 0.25
                // limit makes rays and gaps equally wide, 15 degrees each. At 100 pixels from the
                // centre the result goes from -12.5 to 12.5.
                var width = (wedge - 0.25f) * v.Length() * 0.5f;
                // The larger value keeps only what is inside both the wedge and the circle of
                // radius 126, which ends 2 pixels short of the picture's edge.
                return MathF.Max(width, v.Length() - 126f);
            },
            Color.White);
    }
}

/// <summary>Plays the demo's widgets on a schedule and on input.</summary>
internal sealed class WidgetsDemoDriver : Component
{
    /// <summary>
    /// The fixed seed gives the same sequence of coin points in every run.
    /// </summary>
    private readonly Random random = new(3);
    /// <summary>
    /// These three are due times on the scene's clock, in seconds, with different first values so
    /// that the effects do not all begin together.
    /// </summary>
    private double nextCoins = 0.8;
    private double nextEmoji = 1.5;
    private double nextRound = 5;
    private bool positiveNext = true;

    public CurrencyHudWidget? Hud { get; set; }

    public JapaneseSunPop? Sun { get; set; }

    public EmojiFeedbackWidget? Emoji { get; set; }

    public UIParticleEffect? Confetti { get; set; }

    protected override void OnStart() => Confetti?.Play();

    protected override void OnUpdate()
    {
        var now = Scene.Time.TotalTime;
        var raw = Scene.RawInput;
        var screen = Scene.Screen;
        if (Hud is not null && raw.MouseLeftDown && !wasDown)
        {
            // Mouse y counts down from the top and the widget's point counts up from the bottom:
            // on a screen 960 high, 100 becomes 860.
            Hud.AddCurrencyWithAnimation(10, new Vector2(raw.MousePosition.X, screen.Height - raw.MousePosition.Y), 1f, 0);
        }

        // Stored after the test and on every update, so a held button adds coins once and a
        // release arms the next click.
        wasDown = raw.MouseLeftDown;
        if (Hud is not null && now >= nextCoins)
        {
            // Counted from now, not from the old due time, so a long frame leads to one late
            // shower instead of several to catch up.
            nextCoins = now + 2;
            // Keeps the start point between 20% and 80% of the width and 25% and 65% of the
            // height.
            var point = new Vector2(screen.Width * (0.2f + (0.6f * random.NextSingle())), screen.Height * (0.25f + (0.4f * random.NextSingle())));
            Hud.AddCurrencyWithAnimation(10, point, 1f, 0);
        }

        if (Emoji is not null && now >= nextEmoji)
        {
            nextEmoji = now + 2.5;
            if (positiveNext)
            {
                Emoji.PlayPositiveFeedback();
            }
            else
            {
                Emoji.PlayNegativeFeedback();
            }

            positiveNext = !positiveNext;
        }

        if (now >= nextRound)
        {
            // The confetti waits 0.5 seconds and plays for 2, so it has stopped emitting well
            // before the next round.
            nextRound = now + 5;
            Sun?.PlayPop();
            Confetti?.Play();
        }
    }

    /// <summary>
    /// The button's state at the previous update. It starts false, so a button already held at the
    /// first update counts as a click.
    /// </summary>
    private bool wasDown;
}
