/*
 * Builds five cells of feedback widgets, in the order of the names given to the base constructor.
 * The sun, emoji burst and confetti go to a FeedbackPageDriver, which replays them on timers and
 * keys; the flip-book and typed caption are set up here and not handed to it. The private builders
 * assemble one widget each from emitters and pictures in the shared atlas. TextureOf and PaintRays
 * work on raw pixels: one cuts a sprite out of the atlas, the other paints the sun's rays.
 */
using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.FeedbackEffects;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The feedback widgets: a popping, turning sun, a flip-book of faces, a typed caption, emoji bursts (K positive,
/// L negative, and on their own every few seconds) and confetti that starts half a second after each round and stops
/// two seconds later; a round starts every five seconds.
/// </summary>
public sealed class FeedbackPage()
    : GalleryPage("Feedback and particles", 6.8, new Vector2(520f, 420f), "JapaneseSunPop", "ImageSequenceWidget", "AnimatedTextWidget", "EmojiFeedbackWidget", "UIParticleEffect")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var sprites = context.Sprites;
        var driver = context.AddDriver<FeedbackPageDriver>();
        // Cell indexes follow the names in the base constructor call, so reordering those names
        // means reordering the indexes here.
        driver.Sun = BuildSun(cells[0].Content, sprites);

        var face = UIFactory.CreateImage("Face", cells[1].Content, new Vector2(300f, 300f), sprite: sprites[InterfaceSprites.EmojiHappy]);
        var flipBook = face.Object.AddComponent<ImageSequenceWidget>();
        flipBook.spriteSet = new Sprite?[] { sprites[InterfaceSprites.EmojiHappy], sprites[InterfaceSprites.EmojiWow], sprites[InterfaceSprites.EmojiSad], sprites[InterfaceSprites.Coin] };
        flipBook.framesPerSecond = 3;

        var caption = UIFactory.CreateText("Caption", cells[2].Content, new Vector2(500f, 140f), Vector2.Zero, "Well done!", 96f, GalleryContext.Ink, UIFont.DefaultBold);
        caption.Alignment = TextAlign.MiddleCenter;
        caption.Object.AddComponent<AnimatedTextWidget>().endDelay = 1f;

        driver.Emoji = BuildEmojiBurst(cells[3].Content, sprites);
        UIFactory.CreateText("Keys", cells[3].Content, new Vector2(500f, 60f), new Vector2(0f, 170f), "K: positive   L: negative", 36f, GalleryContext.Ink);
        driver.Confetti = BuildConfetti(cells[4].Content, sprites);
    }

    private static JapaneseSunPop BuildSun(Transform parent, SpriteAtlas sprites)
    {
        // The atlas is asked first, so the rays are painted only when it does not hold them yet.
        var raysSprite = sprites.TryGet("SunRays", out var s) ? s : sprites.Add("SunRays", 256, 256, PaintRays);
        var group = new SceneObject("Sun Group", parent.Object);
        group.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 400f);
        var canvasGroup = group.AddComponent<CanvasGroup>();
        var sunObj = new SceneObject("Sun", group);
        sunObj.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 400f);
        var rays = new Image?[2];
        for (var i = 0; i < rays.Length; i++)
        {
            // The second layer is 90 units smaller than the first, 310 against 400, and gets a
            // deeper orange, so both stay visible when stacked.
            var img = UIFactory.CreateImage($"Rays {i}", sunObj.Transform, new Vector2(400f - (i * 90f), 400f - (i * 90f)), sprite: raysSprite);
            img.Color = i == 0 ? new Color(1f, 0.8f, 0.3f, 0.9f) : new Color(1f, 0.6f, 0.2f, 0.95f);
            img.PointerTarget = false;
            rays[i] = img;
        }

        var pop = sunObj.AddComponent<JapaneseSunPop>();
        pop.parentCanvasGroup = canvasGroup;
        pop.sunImages = rays;
        pop.popDuration = 0.4f;
        pop.turnSpeed = 25f;
        // Gives the first pop when the page appears; the driver calls PlayPop only from the first
        // round on, five seconds later.
        pop.playPopOnEnable = true;
        return pop;
    }

    private static EmojiFeedbackWidget BuildEmojiBurst(Transform parent, SpriteAtlas sprites)
    {
        var o = new SceneObject("Emoji Feedback", parent.Object);
        o.AddComponent<UIRect>().AnchoredPosition = new Vector2(0f, -160f);
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.Space = ParticleSpace.Interface;
        emitter.Looping = false;
        emitter.Duration = 0.2f;
        // With no steady emission and no looping, a play consists of just the burst below: seven
        // particles at time zero.
        emitter.EmissionRate = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 7));
        emitter.Shape = EmitterShape.Cone;
        emitter.ConeAngle = 30f;
        emitter.Radius = 30f;
        emitter.StartSpeed = new FloatRange(500f, 750f);
        emitter.StartSize = new FloatRange(60f, 90f);
        emitter.StartLifetime = new FloatRange(1.0f, 1.3f);
        emitter.StartRotation = new FloatRange(-20f, 20f);
        emitter.AngularVelocity = new FloatRange(-90f, 90f);
        // Pulls against the start speed. A particle sent straight up at 600 stops rising after 600
        // / 900 = 0.67 s, 200 units up, and falls for the rest of its life of at least a second.
        emitter.Gravity = new Vector3(0f, -900f, 0f);
        emitter.SizeOverLife = new Curve(new CurveKey(0f, 0.6f), new CurveKey(0.2f, 1f), new CurveKey(1f, 0.8f));
        // Full colour until three quarters of the life, then a fade to clear: a particle living
        // 1.2 s starts to fade at 0.9 s.
        emitter.ColorOverLife = new ColorGradient((0f, Color.White), (0.75f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        emitter.Seed = 4;
        o.AddComponent<ParticleImage>();
        var widget = o.AddComponent<EmojiFeedbackWidget>();
        // Each face needs its own texture, because the atlas texture as a whole would show all the
        // pictures at once.
        widget.positiveEmojis = new[] { TextureOf(sprites[InterfaceSprites.EmojiHappy]), TextureOf(sprites[InterfaceSprites.EmojiWow]) };
        widget.negativeEmojis = new[] { TextureOf(sprites[InterfaceSprites.EmojiSad]) };
        return widget;
    }

    private static UIParticleEffect BuildConfetti(Transform parent, SpriteAtlas sprites)
    {
        var o = new SceneObject("Confetti", parent.Object);
        o.AddComponent<UIRect>();
        // Sits on the parent of both emitters, so one Play call from the driver covers the left
        // and right sides.
        var effect = o.AddComponent<UIParticleEffect>();
        effect.playDelay = 0.5f;
        // At 60 pieces a second this comes to about 120 per side. Delay and duration together take
        // 2.5 s, which ends the emission well before the next round at five seconds.
        effect.playDuration = 2f;
        var sides = new[]
        {
            (Name: "Left", X: -200f, Turn: -20f, A: Color.FromHex("FF5C8A"), B: Color.FromHex("FFD23F")),
            (Name: "Right", X: 200f, Turn: 20f, A: Color.FromHex("3BCEAC"), B: Color.FromHex("5E60CE")),
        };
        // The two sides mirror each other in position and turn, and differ in colours and seed.
        foreach (var side in sides)
        {
            var c = new SceneObject($"Confetti {side.Name}", o);
            c.AddComponent<UIRect>().AnchoredPosition = new Vector2(side.X, -200f);
            c.Transform.LocalRotation = Rotation.Euler(0f, 0f, side.Turn);
            var e = c.AddComponent<ParticleEmitter>();
            e.Space = ParticleSpace.Interface;
            e.EmissionRate = 60f;
            e.ConeAngle = 15f;
            e.Radius = 20f;
            e.StartSpeed = new FloatRange(700f, 1000f);
            e.StartSize = new FloatRange(16f, 28f);
            e.StartLifetime = new FloatRange(1.4f, 1.8f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.AngularVelocity = new FloatRange(-360f, 360f);
            e.Gravity = new Vector3(0f, -900f, 0f);
            e.StartColorA = side.A;
            e.StartColorB = side.B;
            // The name lengths, 4 and 5, give the sides different but repeatable patterns;
            // renaming a side can change its pattern or make both the same.
            e.Seed = side.Name.Length;
            var image = c.AddComponent<ParticleImage>();
            image.Sprites.Add(sprites[InterfaceSprites.ConfettiRect]);
            image.Sprites.Add(sprites[InterfaceSprites.ConfettiCircle]);
            image.Sprites.Add(sprites[InterfaceSprites.ConfettiTriangle]);
        }

        return effect;
    }

    // Copies a picture out of the atlas into a texture of its own (a particle material shows a whole texture).
    private static UITexture TextureOf(Sprite sprite)
    {
        var w = (int)sprite.PixelRect.Width;
        var h = (int)sprite.PixelRect.Height;
        var texture = new UITexture(w, h, sprite.Name);
        var source = sprite.Texture;
        for (var y = 0; y < h; y++)
        {
            // Copies one row at four entries per pixel. For a sprite at (10, 20), 64 wide, in a
            // 512-wide atlas, row 3 starts at ((23 * 512) + 10) * 4 = 47144 and goes to 3 * 64 * 4
            // = 768, 256 entries long.
            Array.Copy(source.Pixels, ((((int)sprite.PixelRect.Y + y) * source.Width) + (int)sprite.PixelRect.X) * 4, texture.Pixels, y * w * 4, w * 4);
        }

        // The pixels were written directly into the array, so the texture is told of the change
        // once the last row is in.
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Fills where the function returns a negative value, treating it like a distance to the
    /// shape's edge.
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
                // The wedge value runs from 0 at a ray's middle to 0.5 between rays, so below 0.25
                // is inside: half of each 30 degree step. Scaling by the radius keeps the edge
                // even: 100 pixels out, a ray's middle gives -12.5 and the gap's middle +12.5.
                var width = (wedge - 0.25f) * v.Length() * 0.5f;
                // Taking the larger value keeps only points inside both the wedge and a circle of
                // radius 126, which leaves two pixels free around the 256-pixel picture.
                return MathF.Max(width, v.Length() - 126f);
            },
            Color.White);
    }
}
