/*
 * Assembles the game's whole interface in code and hands it back as one object holding references
 * to the parts. Build runs one private builder per canvas, then makes a manager object that is
 * wired to the finished panels and to the game's own objects, and last adds a notice canvas that
 * lies over the rest. Most builders switch their canvas off, add and connect the parts, and switch
 * it on again, so that components are created only once their fields are filled. Later siblings
 * are drawn over earlier ones, so the order of calls inside a builder is also the stacking order.
 * Destroy takes the same root objects down in reverse.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;
using Tovenrik.Widgets.FeedbackEffects;
using Tovenrik.Widgets.Tutorial;

namespace KitchenFling.Game.Screens;

/// <summary>The game's screens, as <see cref="KitchenScreens.Build"/> made them.</summary>
public sealed class KitchenScreens
{
    /// <summary>
    /// Shares one root object with the shortcuts, the level clearance and the button sounds, so all
    /// four live and die together.
    /// </summary>
    public required UIManager Manager { get; init; }

    public required LoadingPanel Loading { get; init; }

    /// <summary>
    /// Its canvas also holds the level selection and the settings pop-up, which therefore go when
    /// the menu goes.
    /// </summary>
    public required MenuPanel Menu { get; init; }

    /// <summary>
    /// A child of the menu's canvas and not a root: it has no entry of its own in Roots or Panels.
    /// </summary>
    public required SettingsPopup Settings { get; init; }

    /// <summary>
    /// Starts listening for coins when BuildGameplay switches its canvas on, and stops when Destroy
    /// removes that canvas.
    /// </summary>
    public required GameplayPanel Gameplay { get; init; }

    public required FinishSuccessPanel FinishSuccess { get; init; }

    public required FinishFailPanel FinishFail { get; init; }

    /// <summary>
    /// The same widget as the gameplay panel's hud field; the hint offer also holds it, to show
    /// paid coins going.
    /// </summary>
    public required CurrencyHudWidget Hud { get; init; }

    /// <summary>The gameplay screen's hint offer.</summary>
    public required HintOffer Hint { get; init; }

    /// <summary>
    /// A component of the manager object, connected to the gameplay panel, the settings pop-up and
    /// the failure panel.
    /// </summary>
    public required DesktopShortcuts Shortcuts { get; init; }

    /// <summary>The notice that shows the address of a page no browser could open.</summary>
    public required LinkNotice Notice { get; init; }

    /// <summary>Every object made at the root, in order.</summary>
    public required IReadOnlyList<SceneObject> Roots { get; init; }

    /// <summary>The panels in the screen manager's order: loading, menu, gameplay, success, failure.</summary>
    public IReadOnlyList<UIPanel> Panels => [Loading, Menu, Gameplay, FinishSuccess, FinishFail];

    /// <summary>
    /// Builds the screens of <paramref name="game"/> into <paramref name="scene"/>: one canvas per panel (the five
    /// panels, the settings pop-up inside the menu), then the screen manager, which hides every panel and subscribes
    /// to the game manager on creation, so call this before the scene's first frame. Also installs the developer
    /// overlay when the scene has none. Build the game with its headless screen driver off: these screens do the
    /// loading wait, the menu's start and the coin count.
    /// </summary>
    public static KitchenScreens Build(Scene scene, KitchenGameObjects game)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        // Only a warning: the build goes on, and both the driver and these screens then do the
        // same work.
        if (game.ScreenDriver is not null)
        {
            Log.Warning("Screens: the game was built with its headless screen driver; loading and coins are then counted twice.");
        }

        // The panels come first because the manager object below takes references to them. Their
        // canvases are numbered 10 to 14 in this order, and the link notice gets 230 to lie over
        // them.
        var loading = BuildLoading(scene);
        var (menu, popup) = BuildMenu(scene, game);
        var (gameplay, hud, hint) = BuildGameplay(scene, game);
        var success = BuildSuccess(scene);
        var fail = BuildFail(scene);

        // The object joins the scene only after its components are filled in, since the manager
        // hides the panels and subscribes to the game manager as soon as it is created. Moving
        // scene.Add up would let it run with null fields.
        var managerObject = new SceneObject("UIManager");
        var manager = managerObject.AddComponent<UIManager>();
        manager.gameManager = game.GameManager;
        manager.loadingPanel = loading;
        manager.menuPanel = menu;
        manager.gameplayPanel = gameplay;
        manager.finishSuccessPanel = success;
        manager.finishFailPanel = fail;
        var shortcuts = managerObject.AddComponent<DesktopShortcuts>();
        shortcuts.gameManager = game.GameManager;
        shortcuts.gameplayPanel = gameplay;
        shortcuts.settingsPopup = popup;
        shortcuts.FinishFailPanel = fail;
        var clearance = managerObject.AddComponent<LevelClearance>();
        // The camera object must carry a CameraRig; the null-forgiving mark only quiets the
        // compiler, so a missing rig is stored here as null.
        clearance.Rig = game.Camera.GetComponent<CameraRig>()!;
        clearance.LevelManager = game.LevelManager;
        foreach (var panel in new UIPanel[] { loading, menu, gameplay, success, fail })
        {
            clearance.OwnCanvases.Add(panel.Object.GetComponent<Canvas>()!);
        }

        // Relies on BuildMenu having called Place on the start button, which is what adds the
        // OrientationPlacement looked up here.
        clearance.KeptAboveBars.Add(menu.startButton.Object.GetComponent<OrientationPlacement>()!);
        var sounds = managerObject.AddComponent<InterfaceSounds>();
        // The sounds component searches these roots once, on its first frame, inactive children
        // included. The settings pop-up and the hint offer are thus covered through their parents,
        // while a button added later stays silent. The link notice is not in the list, so its card
        // gets no press sound from here.
        sounds.Roots.AddRange([loading.Object, menu.Object, gameplay.Object, success.Object, fail.Object]);
        scene.Add(managerObject);

        var notice = BuildLinkNotice(scene);
        // The notice is made after the clearance component has joined the scene, so its canvas is
        // appended to the same list here, next to the five panels' canvases.
        clearance.OwnCanvases.Add(notice.Object.GetComponent<Canvas>()!);

        // Inactive objects are searched too, so an overlay that is merely switched off is not
        // installed a second time.
        if (scene.FindFirst<DebugOverlayHost>(includeInactive: true) is null)
        {
            DebugOverlay.Install(scene);
        }

        // Roots follows the order of creation, which Destroy depends on.
        return new KitchenScreens
        {
            Manager = manager,
            Loading = loading,
            Menu = menu,
            Settings = popup,
            Gameplay = gameplay,
            FinishSuccess = success,
            FinishFail = fail,
            Hud = hud,
            Hint = hint,
            Shortcuts = shortcuts,
            Notice = notice,
            Roots = [loading.Object, menu.Object, gameplay.Object, success.Object, fail.Object, managerObject, notice.Object],
        };
    }

    /// <summary>Destroys the screens at once (they stop listening to the game and to coins).</summary>
    public void Destroy(Scene scene)
    {
        // Backwards, so the notice goes first, then the manager object, and the panels only after
        // the manager and shortcuts that refer to them.
        for (var i = Roots.Count - 1; i >= 0; i--)
        {
            scene.Destroy(Roots[i], immediate: true);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // A plain full-size colour behind the rest of a screen; it takes the pointer, so nothing behind it is touched.
    private static Image Plain(string name, Transform parent, Color color)
    {
        // Callers add this before the rest of the screen: a plain added later would cover its
        // siblings and take their presses.
        var r = ScreenStyle.Stretched(name, parent);
        var img = r.Object.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    // Anchors a control at one point of its parent (pivot at the same point) and offsets it from there.
    private static void Pin(Component control, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        // Both anchors are the same point, so the control keeps its size when the parent's
        // changes. For example, anchor (1, 1) with position (-45, -45) puts the control's top
        // right corner 45 units in from the parent's right and top edges. The control must have a
        // UIRect.
        var rect = control.GetComponent<UIRect>()!;
        rect.SetAnchors(anchor, anchor, pivot ?? anchor);
        rect.AnchoredPosition = position;
    }

    private static LoadingPanel BuildLoading(Scene scene)
    {
        var canvas = ScreenStyle.CreateScreenCanvas(scene, "LoadingPanel", 10);
        var root = canvas.Transform;
        var panel = canvas.Object.AddComponent<LoadingPanel>();
        Plain("Background", root, ScreenStyle.Cream);

        // Soft polka dots in the corners of the cream background.
        var circle = ScreenStyle.Sprite(InterfaceSprites.Circle);
        // Each dot is centred on its corner, so only a quarter of it lies on the screen: the 520
        // dot at the bottom right shows as a quarter circle of radius 260. They do not take the
        // pointer, being decoration.
        foreach (var (anchor, size) in new[] { (V(0f, 1f), 420f), (V(1f, 0f), 520f), (V(1f, 1f), 220f), (V(0f, 0f), 260f) })
        {
            var dot = UIFactory.CreateImage("Dot", root, new Vector2(size), Vector2.Zero, circle, ScreenStyle.DeepCream);
            dot.Rect.SetAnchors(anchor, anchor, V(0.5f, 0.5f));
            dot.PointerTarget = false;
        }

        var mascot = UIFactory.CreateRect("Mascot", root, V(420f, 420f), V(0f, 330f));
        BroccoliArt.Build(mascot.Transform);

        var title = ScreenStyle.Text("Title", root, V(1000f, 170f), V(0f, -20f), "Kitchen Fling", 140f, ScreenStyle.Tomato);
        // The title shrinks from 140 down to 60 at the least when its text does not fit the
        // rectangle.
        title.BestFit = true;
        title.MinFontSize = 60f;
        title.MaxFontSize = 140f;
        ScreenStyle.Text("Tagline", root, V(1000f, 80f), V(0f, -140f), "Fling the broccoli. Clear the kitchen.", 46f, ScreenStyle.Cocoa, bold: false);

        var track = UIFactory.CreateImage("ProgressTrack", root, V(700f, 56f), V(0f, -420f), ScreenStyle.Sprite(InterfaceSprites.Pill), ScreenStyle.DeepCream, ImageType.Sliced);
        // The slice scale follows the pill's height as height / 64: 56 / 64 = 0.875 here and for
        // the fill, 100 / 64 = 1.5625 for the settings switches. Change it together with the
        // height.
        track.SliceScale = 56f / 64f;
        var fill = UIFactory.CreateImage("ProgressFill", track.Transform, V(56f, 56f), Vector2.Zero, ScreenStyle.Sprite(InterfaceSprites.Pill), ScreenStyle.Leaf, ImageType.Sliced);
        fill.SliceScale = 56f / 64f;
        // Anchor and pivot are both at the middle of the left edge, so a wider fill grows to the
        // right only and its left end stays on the track's.
        Pin(fill, V(0f, 0.5f), Vector2.Zero);
        var label = ScreenStyle.Text("LoadingLabel", root, V(600f, 80f), V(0f, -520f), "Loading", 52f, ScreenStyle.Cocoa);

        var view = canvas.Object.AddComponent<LoadingProgressView>();
        view.Panel = panel;
        view.Fill = fill.Rect;
        // These repeat sizes set above: 700 is the track's width, and 56 is the fill's height, so
        // at its least width the fill is as wide as it is tall. A resized track needs both
        // changed.
        view.FullWidth = 700f;
        view.MinWidth = 56f;
        view.Label = label;
        view.Mascot = mascot.Transform;
        return panel;
    }

    // Over every screen, the marketing library's included: a card at the bottom with the address of a page that could
    // not be opened; a tap on it closes it.
    private static LinkNotice BuildLinkNotice(Scene scene)
    {
        var canvas = ScreenStyle.CreateScreenCanvas(scene, "LinkNotice", 230);
        var root = canvas.Transform;
        // Switched off until the card and the address text are assigned below, so that the notice
        // is not created without them.
        canvas.Object.SetActive(false);
        var notice = canvas.Object.AddComponent<LinkNotice>();
        var card = UIStyle.RoundedButton("LinkNoticeCard", root, V(980f, 220f), Vector2.Zero, ScreenStyle.Cocoa);
        // The card is a button only so that it can be tapped; without a transition it does not
        // change its look like one.
        card.Transition = ControlTransition.None;
        Pin(card, V(0.5f, 0f), V(0f, 60f));
        // The coin particles and the fling tutorial carry this component too.
        card.Object.AddComponent<MayCoverLevel>();
        var title = ScreenStyle.Text("LinkNoticeTitle", card.Transform, V(920f, 70f), V(0f, 50f), "No browser could be opened. The page is at:", 40f, ScreenStyle.Cream, bold: false);
        title.BestFit = true;
        title.MinFontSize = 24f;
        title.MaxFontSize = 40f;
        // Neither text takes the pointer, so a tap on the words reaches the card beneath them.
        title.PointerTarget = false;
        // Empty until the notice has a page to show. The text may shrink from 44 to 20, because an
        // address can be long and has one rectangle of 920 by 80.
        var address = ScreenStyle.Text("LinkNoticeAddress", card.Transform, V(920f, 80f), V(0f, -35f), string.Empty, 44f, Color.White);
        address.BestFit = true;
        address.MinFontSize = 20f;
        address.MaxFontSize = 44f;
        address.PointerTarget = false;
        notice.Card = card;
        notice.AddressText = address;
        canvas.Object.SetActive(true);
        return notice;
    }

    private static (MenuPanel Menu, SettingsPopup Popup) BuildMenu(Scene scene, KitchenGameObjects game)
    {
        var canvas = ScreenStyle.CreateScreenCanvas(scene, "MenuPanel", 11);
        var root = canvas.Transform;

        // Built inactive: the panel's creation hides the pop-up, which needs the pop-up's parts in place.
        canvas.Object.SetActive(false);
        var panel = canvas.Object.AddComponent<MenuPanel>();

        var banner = ScreenStyle.Card("LevelBanner", root, V(420f, 120f), Vector2.Zero, ScreenStyle.Cream);
        Pin(banner, V(0.5f, 1f), V(0f, -50f));
        var levelText = ScreenStyle.Text("LevelText", banner.Transform, V(400f, 110f), V(0f, 2f), "Level 1", 72f, ScreenStyle.Cocoa);
        AddLevelLabel(levelText, game);

        var settings = ScreenStyle.IconButton("SettingsButton", root, 130f, Vector2.Zero, ScreenStyle.Tomato, InterfaceSprites.IconSettings);
        Pin(settings, V(1f, 1f), V(-45f, -45f));
        var levels = ScreenStyle.LabelButton("LevelsButton", root, V(230f, 110f), Vector2.Zero, ScreenStyle.Butter, "Levels", 52f, ScreenStyle.Cocoa);
        Pin(levels, V(0f, 1f), V(45f, -55f));

        // Portrait: the hint under the level banner and the start button under the level; landscape: both in the
        // right-hand margin beside the level.
        var hint = ScreenStyle.Card("Hint", root, V(900f, 100f), Vector2.Zero, new Color(1f, 0.957f, 0.878f, 0.9f));
        // In portrait the banner ends 170 below the top edge (50 + 120), so the hint at 200 leaves
        // a gap of 30. In landscape the centre is 560 from the right edge, and the 900 wide card
        // spans 110 to 1010 from that edge.
        Place(hint.Rect, new(V(0.5f, 1f), V(0.5f, 1f), V(0f, -200f)), new(V(1f, 0.5f), V(0.5f, 0.5f), V(-560f, 60f)));
        ScreenStyle.Text("HintText", hint.Transform, V(880f, 90f), V(0f, 2f), "Drag and release to fling the broccoli", 44f, ScreenStyle.Cocoa, bold: false);

        var start = ScreenStyle.LabelButton("StartButton", root, V(640f, 200f), Vector2.Zero, ScreenStyle.Leaf, "PLAY", 100f);
        // In landscape it shares the hint's centre line: the button reaches from 220 to 20 below
        // the middle and the hint starts 10 above it, which leaves 30 between them.
        Place(start.Object.GetComponent<UIRect>()!, new(V(0.5f, 0f), V(0.5f, 0f), V(0f, 130f)), new(V(1f, 0.5f), V(0.5f, 0.5f), V(-560f, -120f)));

        // Built after the menu's own controls so that both lie over them, with the settings pop-up
        // on top of the level selection.
        var levelSelect = LevelSelectPanel.Build(root, game.LevelManager);
        var popup = BuildSettingsPopup(root, scene);
        panel.LevelsButton = levels;
        panel.LevelSelect = levelSelect;
        panel.startButton = start;
        panel.settingsButton = settings;
        panel.settingsPopup = popup;
        canvas.Object.SetActive(true);
        return (panel, popup);
    }

    private static SettingsPopup BuildSettingsPopup(Transform parent, Scene scene)
    {
        var rect = ScreenStyle.Stretched("SettingsPopup", parent);
        var group = rect.Object.AddComponent<CanvasGroup>();
        // Created only when BuildMenu switches the canvas on, so the fields assigned at the end of
        // this method are in place by then. Calling this under an active parent would lose that.
        var popup = rect.Object.AddComponent<SettingsPopup>();
        popup._canvasGroup = group;
        Plain("Backdrop", rect.Transform, ScreenStyle.Dim);

        var card = ScreenStyle.Card("Card", rect.Transform, V(860f, 1280f), Vector2.Zero, ScreenStyle.Cream);
        // The card takes the pointer itself, so a press between its controls ends on the card and
        // not on the backdrop behind it.
        card.PointerTarget = true;
        var c = card.Transform;
        ScreenStyle.Text("Title", c, V(700f, 120f), V(0f, 530f), "Settings", 96f, ScreenStyle.Tomato);

        var close = ScreenStyle.IconButton("CloseButton", c, 120f, Vector2.Zero, ScreenStyle.Tomato, InterfaceSprites.IconClose);
        // The pivot is the button's centre here, not its corner: the centre sits 40 in from the
        // card's corner, and with a half size of 60 the button juts out 20 over both edges.
        Pin(close, V(1f, 1f), V(-40f, -40f), V(0.5f, 0.5f));

        // Rows are 160 tall and 180 apart, which leaves 20 between them; the link buttons below
        // are 112 tall and 128 apart, which leaves 16. A further row means moving everything
        // beneath it or making the card taller. Only the sound row has a second icon for its off
        // state.
        var vibration = SwitchRow(c, "Vibration", "Vibration", InterfaceSprites.IconVibration, 340f);
        var sound = SwitchRow(c, "Sound", "Sound", InterfaceSprites.IconSound, 160f, InterfaceSprites.IconSoundOff);
        var motion = SwitchRow(c, "ReducedMotion", "Reduced motion", InterfaceSprites.IconMotion, -20f);

        var terms = ScreenStyle.LabelButton("TermsOfUseButton", c, V(640f, 112f), V(0f, -196f), ScreenStyle.DeepCream, "Terms of Use", 50f, ScreenStyle.Cocoa);
        var privacy = ScreenStyle.LabelButton("PrivacyPolicyButton", c, V(640f, 112f), V(0f, -324f), ScreenStyle.DeepCream, "Privacy Policy", 50f, ScreenStyle.Cocoa);
        var choices = ScreenStyle.LabelButton("PrivacyChoicesButton", c, V(640f, 112f), V(0f, -452f), ScreenStyle.DeepCream, "Privacy choices", 50f, ScreenStyle.Cocoa);
        ScreenStyle.Text("Version", c, V(700f, 50f), V(0f, -570f), "Version " + scene.Device.AppVersion, 36f, ScreenStyle.Bark, bold: false);

        popup.closeButton = close;
        popup.termsOfUseButton = terms;
        popup.privacyPolicyButton = privacy;
        popup.PrivacyChoicesButton = choices;
        popup.vibrationToggle = vibration;
        popup.SoundToggle = sound;
        popup.ReducedMotionToggle = motion;
        return popup;
    }

    // One row of the settings pop-up: an icon, a label and a sliding switch ("{name}Row", "{name}Toggle").
    private static Toggle SwitchRow(Transform card, string name, string text, string icon, float y, string? offIcon = null)
    {
        var row = ScreenStyle.Card(name + "Row", card, V(780f, 160f), V(0f, y), ScreenStyle.DeepCream);
        var image = UIFactory.CreateImage(name + "Icon", row.Transform, V(96f, 96f), V(-310f, 0f), ScreenStyle.Sprite(icon), ScreenStyle.Cocoa);
        image.PointerTarget = false;
        // One size for every row, the size at which the longest label ("Reduced motion") fits; a longer one shrinks.
        var label = ScreenStyle.Text(name + "Label", row.Transform, V(400f, 100f), V(-40f, 2f), text, 48f, ScreenStyle.Cocoa);
        label.Alignment = TextAlign.MiddleLeft;
        label.BestFit = true;
        label.MinFontSize = 32f;
        label.MaxFontSize = 48f;
        label.PointerTarget = false;

        // The track is both the toggle's clickable graphic and the parent of the knob, so the knob
        // moves in the track's own coordinates.
        var track = UIFactory.CreateImage(name + "Toggle", row.Transform, V(200f, 100f), V(260f, 0f), ScreenStyle.Sprite(InterfaceSprites.Pill), ScreenStyle.Leaf, ImageType.Sliced);
        track.SliceScale = 100f / 64f;
        var toggle = track.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var knob = UIFactory.CreateImage("Knob", track.Transform, V(84f, 84f), V(50f, 0f), ScreenStyle.Sprite(InterfaceSprites.Circle), Color.White);
        // The knob lets presses through to the track, where the toggle is.
        knob.PointerTarget = false;
        var look = track.Object.AddComponent<SwitchLook>();
        look.Toggle = toggle;
        look.Track = track;
        look.Knob = knob.Rect;
        // Half the way between the two ends: the knob's centre goes from -50 to 50. With a radius
        // of 42 its edge then reaches 92 of the track's half width of 100, leaving 8, the same as
        // above and below it ((100 - 84) / 2).
        look.Travel = 50f;
        look.Icon = image;
        look.OnIcon = image.Sprite;
        // Null when the row has a single icon, as for vibration and reduced motion.
        look.OffIcon = offIcon is null ? null : ScreenStyle.Sprite(offIcon);
        return toggle;
    }

    private static (GameplayPanel Panel, CurrencyHudWidget Hud, HintOffer Hint) BuildGameplay(Scene scene, KitchenGameObjects game)
    {
        var canvas = ScreenStyle.CreateScreenCanvas(scene, "GameplayPanel", 12);
        var root = canvas.Transform;
        // Off until everything is connected. The hint offer subscribes to its two buttons and
        // refreshes from its coach on creation, before which HintOffer.Build must have assigned
        // them, and the panel writes the stored coin total into hud when it starts.
        canvas.Object.SetActive(false);
        var panel = canvas.Object.AddComponent<GameplayPanel>();

        var counter = ScreenStyle.Card("CoinCounter", root, V(330f, 120f), Vector2.Zero, ScreenStyle.Cream);
        Pin(counter, V(0f, 1f), V(40f, -50f));
        var icon = UIFactory.CreateImage("CoinIcon", counter.Transform, V(100f, 100f), V(-100f, 0f), ScreenStyle.Sprite(InterfaceSprites.Coin));
        icon.PointerTarget = false;
        var amount = ScreenStyle.Text("CoinAmount", counter.Transform, V(200f, 100f), V(50f, 2f), "0", 72f, ScreenStyle.Cocoa);
        // Same place and size as the coin icon, so that the flying coins' container is centred on
        // the icon.
        var particles = UIFactory.CreateRect("CoinParticles", counter.Transform, V(100f, 100f), V(-100f, 0f));
        particles.Object.AddComponent<MayCoverLevel>();
        var group = particles.Object.AddComponent<CanvasGroup>();
        // Coins in flight must not catch the presses and drags meant for what lies beneath them.
        group.BlocksPointer = false;

        var hud = counter.Object.AddComponent<CurrencyHudWidget>();
        hud.poppedTransform = icon.Transform;
        hud.currencyIconImage = icon;
        hud.currencyAmountText = amount;
        hud.particleContainer = group;

        var banner = ScreenStyle.Card("LevelBanner", root, V(300f, 100f), Vector2.Zero, ScreenStyle.Cream);
        Pin(banner, V(0.5f, 1f), V(0f, -60f));
        var levelText = ScreenStyle.Text("LevelText", banner.Transform, V(290f, 90f), V(0f, 2f), "Level 1", 60f, ScreenStyle.Cocoa);
        AddLevelLabel(levelText, game);

        var restart = ScreenStyle.IconButton("RestartButton", root, 130f, Vector2.Zero, ScreenStyle.Tomato, InterfaceSprites.IconRetry);
        Pin(restart, V(1f, 1f), V(-45f, -45f));
        // Never unsubscribed, which is harmless because button and panel belong to the same canvas
        // and are destroyed together.
        restart.OnClick += panel.Retry;
        // Lets the panel grey the button out each frame once the run is decided; Retry checks the
        // same condition itself.
        panel.RestartButton = restart;

        BuildFlingTutorial(root, game);
        var hint = HintOffer.Build(root, game.Hints, hud);

        panel.hud = hud;
        canvas.Object.SetActive(true);
        return (panel, hud, hint);
    }

    // The hand over the body on the first level until the first fling: it presses on the body and drags up and right.
    private static void BuildFlingTutorial(Transform root, KitchenGameObjects game)
    {
        // A small rectangle that serves as the origin for the target, the ring and the hand, so
        // that they move together.
        var area = UIFactory.CreateRect("FlingTutorial", root, V(10f, 10f));
        area.Object.AddComponent<MayCoverLevel>();
        // The offset from the area sets the drag that is shown: 320 right and 170 up, about 362
        // units at some 28 degrees above the horizontal.
        var target = UIFactory.CreateRect("DropTarget", area.Transform, V(10f, 10f), V(320f, 170f));
        var ring = UIFactory.CreateImage("Ring", area.Transform, V(130f, 130f), Vector2.Zero, ScreenStyle.Sprite(InterfaceSprites.Ring), ScreenStyle.Cream);
        ring.PointerTarget = false;
        var hand = UIFactory.CreateImage("Hand", area.Transform, V(190f, 190f), Vector2.Zero, ScreenStyle.Sprite(InterfaceSprites.HandPointer));
        hand.PointerTarget = false;
        // Positions of the hand refer to its pivot, so this point, and not the middle of the
        // picture, lands on the body and on the drop target. It depends on the drawing and must
        // follow a change of sprite.
        hand.Rect.Pivot = V(0.41f, 0.97f); // the fingertip
        var widget = area.Object.AddComponent<TutorialDragDropWidget>();
        widget.handImage = hand;
        widget.tapImage = ring;
        widget.dropTarget = target;
        widget.pauseTime = 0.8f;
        widget.moveAnimationTime = 1.1f;
        // Sits on the canvas object and not on the tutorial's area, so switching the area off
        // would not stop it.
        var shown = root.Object.AddComponent<FirstFlingTutorial>();
        shown.Tutorial = widget;
        shown.Input = game.InputController;
        shown.LevelManager = game.LevelManager;
        shown.gameManager = game.GameManager;
        shown.Body = game.PlayerManager.Transform;
    }

    private static FinishSuccessPanel BuildSuccess(Scene scene)
    {
        var canvas = ScreenStyle.CreateScreenCanvas(scene, "FinishSuccessPanel", 13);
        var root = canvas.Transform;
        // Off until the button, the emoji and the confetti effect are assigned at the end.
        canvas.Object.SetActive(false);
        var panel = canvas.Object.AddComponent<FinishSuccessPanel>();
        Plain("Backdrop", root, ScreenStyle.Dim);

        var card = ScreenStyle.Card("Card", root, V(860f, 1140f), V(0f, 20f), ScreenStyle.Cream);
        card.PointerTarget = true;
        // Belongs to the card, so it stays under the confetti while the emoji, centred on the same
        // spot, lies over it.
        var glow = UIFactory.CreateImage("Glow", card.Transform, V(480f, 480f), V(0f, 0f), ScreenStyle.Sprite(InterfaceSprites.Circle), new Color(0.97f, 0.77f, 0.28f, 0.35f));
        glow.PointerTarget = false;

        // The confetti flies over the card but under what it says: the title, the emoji, "Kitchen cleared!" and the
        // button stay readable from the first burst on.
        var confetti = ScreenStyle.Stretched("Confetti", root);
        var effect = confetti.Object.AddComponent<UIParticleEffect>();
        // Equal to the emitters' Duration in BuildConfettiCannon; keep the two in step.
        effect.playDuration = 2.5f;
        // A negative angle turns clockwise, so the left cannon leans right and the right one, at
        // 35, leans left. The seeds differ so that the two sides do not throw the same pattern.
        BuildConfettiCannon(confetti.Transform, V(0f, 0f), -35f, 11);
        BuildConfettiCannon(confetti.Transform, V(1f, 0f), 35f, 12);

        // Has the card's size and offset, so positions in it read as if they were the card's own.
        // If the card is moved or resized, this must change with it.
        var content = UIFactory.CreateRect("CardContent", root, V(860f, 1140f), V(0f, 20f));
        var c = content.Transform;
        ScreenStyle.Text("Title", c, V(760f, 170f), V(0f, 420f), "Great!", 150f, ScreenStyle.Tomato);
        var emoji = UIFactory.CreateImage("Emoji", c, V(340f, 340f), V(0f, 0f), ScreenStyle.Sprite(InterfaceSprites.EmojiHappy));
        emoji.PointerTarget = false;
        ScreenStyle.Text("Subtitle", c, V(760f, 80f), V(0f, -270f), "Kitchen cleared!", 58f, ScreenStyle.Cocoa, bold: false);
        var done = ScreenStyle.LabelButton("DoneButton", c, V(560f, 170f), V(0f, -420f), ScreenStyle.Leaf, "CONTINUE", 80f);

        panel.doneButton = done;
        panel.emojiImage = emoji;
        panel.confettiEffect = effect;
        canvas.Object.SetActive(true);
        return panel;
    }

    // Confetti in the kitchen's colours shot from a bottom corner of the screen, up and inwards, falling back under gravity.
    private static void BuildConfettiCannon(Transform parent, Vector2 anchor, float angle, int seed)
    {
        var rect = UIFactory.CreateRect("ConfettiCannon", parent, V(10f, 10f), Vector2.Zero, anchor, anchor, V(0.5f, 0.5f));
        rect.Transform.LocalRotation = Rotation.Euler(0f, 0f, angle);
        var emitter = rect.Object.AddComponent<ParticleEmitter>();
        emitter.Space = ParticleSpace.Interface;
        emitter.Seed = seed;
        emitter.Duration = 2.5f;
        emitter.Looping = false;
        emitter.EmissionRate = 16f;
        // Each cannon throws 40 pieces at once and then 16 a second for 2.5 seconds, another 40,
        // so both together make about 160.
        emitter.Bursts.Add(new ParticleBurst(0f, 40));
        emitter.StartLifetime = new FloatRange(2.2f, 3.4f);
        emitter.StartSpeed = new FloatRange(1500f, 2500f);
        emitter.StartSize = new FloatRange(26f, 42f);
        emitter.StartRotation = new FloatRange(0f, 360f);
        emitter.AngularVelocity = new FloatRange(-360f, 360f);
        // Speed and gravity together set the height. Along an axis leaning 35 degrees, a piece at
        // 2500 rises at about 2048, peaks after 2048 / 1400 = 1.46 seconds and gets about 1500
        // units up; one at 1500 gets about 540 up. The shortest lifetime, 2.2, still leaves time
        // to fall.
        emitter.Gravity = new Vector3(0f, -1400f, 0f);
        emitter.Shape = EmitterShape.Cone;
        emitter.ConeAngle = 18f;
        emitter.Radius = 30f;
        emitter.StartColorA = Color.White;
        emitter.StartColorB = new Color(0.85f, 0.85f, 0.85f, 1f);
        // Opaque for the first 80 percent of a piece's life and then fading to nothing, so pieces
        // do not vanish abruptly: one that lives 2.2 seconds starts to fade at 1.76.
        emitter.ColorOverLife = new ColorGradient((0f, Color.White), (0.8f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        var image = rect.Object.AddComponent<ParticleImage>();
        image.Sprites.Add(ScreenStyle.Sprite(InterfaceSprites.ConfettiRect));
        image.Sprites.Add(ScreenStyle.Sprite(InterfaceSprites.ConfettiCircle));
        image.Sprites.Add(ScreenStyle.Sprite(InterfaceSprites.ConfettiTriangle));
        image.Palette.AddRange([ScreenStyle.Tomato, ScreenStyle.Leaf, ScreenStyle.Butter, Color.FromHex("4FB3F6"), Color.FromHex("F58BB0")]);
    }

    /// <summary>
    /// Laid out like the success screen, but with no confetti to pass between card and text the
    /// content sits directly in the card.
    /// </summary>
    private static FinishFailPanel BuildFail(Scene scene)
    {
        var canvas = ScreenStyle.CreateScreenCanvas(scene, "FinishFailPanel", 14);
        var root = canvas.Transform;
        canvas.Object.SetActive(false);
        var panel = canvas.Object.AddComponent<FinishFailPanel>();
        Plain("Backdrop", root, ScreenStyle.Dim);

        var card = ScreenStyle.Card("Card", root, V(860f, 1140f), V(0f, 20f), ScreenStyle.Cream);
        card.PointerTarget = true;
        var c = card.Transform;
        ScreenStyle.Text("Title", c, V(760f, 170f), V(0f, 420f), "Oops!", 150f, ScreenStyle.Tomato);
        var emoji = UIFactory.CreateImage("Emoji", c, V(340f, 340f), V(0f, -20f), ScreenStyle.Sprite(InterfaceSprites.EmojiSad));
        emoji.PointerTarget = false;
        ScreenStyle.Text("Subtitle", c, V(760f, 80f), V(0f, -270f), "The broccoli got chopped.", 54f, ScreenStyle.Cocoa, bold: false);
        var retry = ScreenStyle.LabelButton("RetryButton", c, V(560f, 170f), V(0f, -420f), ScreenStyle.Tomato, "TRY AGAIN", 80f);

        // Assigned while the canvas is still off, so the panel has its button and emoji when it is
        // created.
        panel.retryButton = retry;
        panel.emojiImage = emoji;
        canvas.Object.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Registers both placements and applies the portrait one at once, so the rectangle has a valid
    /// position before the component first runs. The anchors coincide, so the size set by the
    /// caller is kept.
    /// </summary>
    private static void Place(UIRect rect, OrientationPlacement.Placement portrait, OrientationPlacement.Placement landscape)
    {
        var p = rect.Object.AddComponent<OrientationPlacement>();
        p.Rect = rect;
        p.Portrait = portrait;
        p.Landscape = landscape;
        rect.SetAnchors(portrait.Anchor, portrait.Anchor, portrait.Pivot);
        rect.AnchoredPosition = portrait.Position;
    }

    /// <summary>
    /// Both callers pass a text under a canvas that is still switched off, so the label has its
    /// text and level manager before it is created.
    /// </summary>
    private static void AddLevelLabel(TextElement text, KitchenGameObjects game)
    {
        var label = text.Object.AddComponent<LevelLabel>();
        label.text = text;
        label.LevelManager = game.LevelManager;
    }
}
