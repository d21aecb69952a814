using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.CurrencyHud;

/// <summary>
/// A currency total (an icon and a number) that animates currency being added: a burst of small copies of the
/// icon flies out from a screen point, scatters, then homes in on the particle container's centre; each copy that
/// lands adds its share to the target total and pops the icon, and the number counts up towards the target.
/// </summary>
/// <remarks>
/// <para>Set <see cref="poppedTransform"/>, <see cref="currencyIconImage"/>, <see cref="currencyAmountText"/> and
/// <see cref="particleContainer"/> before the widget comes alive (it makes its first copies on creation), or make it
/// with all four in one call: <see cref="Create"/>. A widget added to a live object and given its fields right after
/// (before its first frame) makes its copies on its first frame instead. A field still unset on the first frame is
/// named in one error line; without the icon or the container, amounts added to the widget are counted on the number
/// alone, without flying copies, so no currency is lost.</para>
/// <para>Positions are canvas units; times and rates are on the scene's scaled time (seconds), so everything stands
/// still while the time scale is 0. Copies are kept in a pool that only grows; they are never destroyed.</para>
/// <para>Disabling the widget lands every copy in flight at once: in-flight currency is never lost.</para>
/// </remarks>
public sealed class CurrencyHudWidget : Component
{
    /// <summary>The object that pops (scales up) when a copy lands; normally the icon.</summary>
    public Transform? poppedTransform;

    /// <summary>The icon; its picture is used for every flying copy.</summary>
    public Image? currencyIconImage;

    /// <summary>Shows the number.</summary>
    public TextElement? currencyAmountText;

    /// <summary>Parent of the flying copies; they fly to the centre of its rectangle.</summary>
    public CanvasGroup? particleContainer;

    /// <summary>Copies made on creation, and copies per full-size burst.</summary>
    public int groupParticleCount = 20;

    /// <summary>Size of a copy relative to the icon picture's own size.</summary>
    public float particleScale = 0.5f;

    /// <summary>Amount that earns a full burst; 0 or less: every burst is full.</summary>
    public int maxParticleCurrencyAmount = 0;

    /// <summary>Start speed of the scatter, canvas units per second.</summary>
    public float particleBurstStartSpeed = 2000f;

    /// <summary>Braking rate of the scatter, per second.</summary>
    public float particleBurstBrakeLerp = 6f;

    /// <summary>Length of the scatter phase, scaled seconds.</summary>
    public float particleBurstDuration = 0.5f;

    /// <summary>Homing acceleration added each frame, canvas units per second (per frame, not scaled by frame time).</summary>
    public float particleMoveAcceleration = 25f;

    /// <summary>Speed limit while homing, canvas units per second.</summary>
    public float maxParticleSpeed = 2000f;

    /// <summary>Pop decay rate: pop factor lost per second.</summary>
    public float iconPopSpeed = 10f;

    /// <summary>Icon scale at the moment of a landing.</summary>
    public float iconPopScale = 1.3f;

    /// <summary>Scaled seconds over which the number counts to a new target.</summary>
    public float textIncreaseDuration = 0.5f;

    private readonly List<CurrencyHudParticle> _currencyAddAnimationParticlePool = new();
    private float _currencyAmount;
    private int _currencyAmountTextTarget;
    private int _currencyAmountTextIncrease;
    private float _currencyIconAnimationFactor;
    private Canvas? _canvas;
    private Random _random = new();
    private bool _copiesMade;
    private bool _faultReported;

    /// <summary>Raised each time a copy lands.</summary>
    public event Action? OnCurrencyParticleMovementFinished;

    /// <summary>Raised when the shown number reaches its target (see the count-up in <see cref="OnUpdate"/>).</summary>
    public event Action? OnCurrencyAddAnimationFinished;

    /// <summary>The shown amount, rounded to the nearest integer.</summary>
    public int CurrencyAmount => RoundToInt(_currencyAmount);

    /// <summary>The total the number counts towards.</summary>
    public int TargetCurrencyAmount => _currencyAmountTextTarget;

    /// <summary>The count-up rate, units per second (negative when counting down).</summary>
    public int CountRate => _currencyAmountTextIncrease;

    /// <summary>The icon's pop factor, 0..1 (1 at a landing).</summary>
    public float PopFactor => _currencyIconAnimationFactor;

    /// <summary>The canvas above the widget, found on creation (null when there is none).</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>The copies, in pool order.</summary>
    public IReadOnlyList<CurrencyHudParticle> Particles => _currencyAddAnimationParticlePool;

    /// <summary>Copies in flight now.</summary>
    public int ActiveParticleCount
    {
        get
        {
            var n = 0;
            foreach (var p in _currencyAddAnimationParticlePool)
            {
                if (p.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Seeds the random scatter directions (tests and reproducible runs).</summary>
    public void SetRandomSeed(int seed)
    {
        _random = new Random(seed);
        foreach (var p in _currencyAddAnimationParticlePool)
        {
            p.Random = _random;
        }
    }

    /// <summary>
    /// Adds a currency display to <paramref name="host"/> with its fields set before it comes alive: the icon whose
    /// picture every flying copy shows, the text that shows the number, and the container the copies fly in (to its
    /// centre). The object that pops on a landing is <paramref name="poppedTransform"/>, else the icon's.
    /// <paramref name="configure"/> may change the other settings (counts, speeds) before creation too.
    /// </summary>
    /// <example>
    /// <code>
    /// var hud = CurrencyHudWidget.Create(hudObject, coinIcon, coinText, particles);
    /// hud.SetCurrencyAmount(store.GetInt("Coins", 0));
    /// </code>
    /// </example>
    public static CurrencyHudWidget Create(SceneObject host, Image currencyIconImage, TextElement currencyAmountText, CanvasGroup particleContainer, Transform? poppedTransform = null, Action<CurrencyHudWidget>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(currencyIconImage);
        ArgumentNullException.ThrowIfNull(currencyAmountText);
        ArgumentNullException.ThrowIfNull(particleContainer);
        var widget = new CurrencyHudWidget
        {
            currencyIconImage = currencyIconImage,
            currencyAmountText = currencyAmountText,
            particleContainer = particleContainer,
            poppedTransform = poppedTransform ?? currencyIconImage.Transform,
        };
        configure?.Invoke(widget);
        return host.AddComponent(widget);
    }

    /// <summary>
    /// Stops every copy in flight (made invisible, its amount discarded), sets the target to
    /// <paramref name="currencyAmount"/> and shows it at once. No event is raised.
    /// </summary>
    public void SetCurrencyAmount(int currencyAmount)
    {
        foreach (var p in _currencyAddAnimationParticlePool)
        {
            p.SetActive(false);
        }

        _currencyAmountTextTarget = currencyAmount;
        UpdateCurrencyAmount(currencyAmount);
    }

    /// <summary>Adds <paramref name="addAmount"/> without copies: the number counts up to the new target and the icon pops.</summary>
    public void AddCurrencyWithTextAnimation(int addAmount)
    {
        _currencyAmountTextTarget += addAmount;
        _currencyAmountTextIncrease = ComputeRate(_currencyAmountTextTarget, _currencyAmount, textIncreaseDuration);
        _currencyIconAnimationFactor = 1f;
    }

    /// <summary>
    /// The fly-in: a burst of copies from <paramref name="popScreenPosition"/> (screen pixels, origin bottom left)
    /// to the container's centre, carrying <paramref name="addAmount"/> between them. <paramref name="extraScale"/>
    /// multiplies the copies' size; a non-zero <paramref name="exactParticleCount"/> fixes the number of copies.
    /// </summary>
    public void AddCurrencyWithAnimation(int addAmount, Vector2 popScreenPosition, float extraScale, int exactParticleCount)
    {
        if (!EnsureFirstCopies())
        {
            // No copies can fly without the icon and the container: the amount still reaches the number.
            ReportMissingFields();
            AddCurrencyWithTextAnimation(addAmount);
            return;
        }

        var container = particleContainer!;
        var containerRect = container.Object.GetComponent<UIRect>() ?? container.Object.AddComponent<UIRect>();
        var destination = containerRect.Rect.Center;
        if (!UISystem.ScreenPointToLocalPoint(containerRect, popScreenPosition, out var start))
        {
            Log.Error($"{Name}: the screen point ({popScreenPosition.X:0.##}, {popScreenPosition.Y:0.##}) could not be placed in the particle container; the burst starts from its centre.");
            start = destination;
        }

        var n = exactParticleCount != 0 ? exactParticleCount : ParticleCountFor(addAmount, maxParticleCurrencyAmount, groupParticleCount);

        // With no copies asked for, one still carries the whole amount.
        if (n < 1)
        {
            n = 1;
        }

        var inactive = 0;
        foreach (var p in _currencyAddAnimationParticlePool)
        {
            if (!p.IsActive)
            {
                inactive++;
            }
        }

        for (var i = inactive; i < n; i++)
        {
            _currencyAddAnimationParticlePool.Add(CreateCurrencyParticle());
        }

        var k = 0;
        foreach (var p in _currencyAddAnimationParticlePool)
        {
            if (p.IsActive)
            {
                continue;
            }

            k++;
            var share = CumulativeShare(addAmount, k, n) - CumulativeShare(addAmount, k - 1, n);
            p.SetLocalScale(extraScale);
            p.StartAnimation(share, start, destination, particleBurstStartSpeed, particleBurstBrakeLerp, particleBurstDuration);
            if (k == n)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Copies for a burst of <paramref name="addAmount"/>: ceil(clamp01(amount / <paramref name="maxAmount"/>) x
    /// <paramref name="groupCount"/>) when <paramref name="maxAmount"/> is at least 1, else <paramref name="groupCount"/>.
    /// Computed exactly in integers.
    /// </summary>
    public static int ParticleCountFor(int addAmount, int maxAmount, int groupCount)
    {
        if (maxAmount < 1)
        {
            return groupCount;
        }

        if (addAmount <= 0)
        {
            return 0;
        }

        if (addAmount >= maxAmount)
        {
            return groupCount;
        }

        return (int)CeilDiv((long)addAmount * groupCount, maxAmount);
    }

    /// <summary>
    /// The amount carried by the first <paramref name="k"/> of <paramref name="n"/> copies: ceil(amount x k / n),
    /// exactly. Shares of neighbouring copies differ by at most one and all n sum to the amount.
    /// </summary>
    public static int CumulativeShare(int addAmount, int k, int n)
    {
        if (n <= 0 || k <= 0)
        {
            return 0;
        }

        return k >= n ? addAmount : (int)CeilDiv((long)addAmount * k, n);
    }

    /// <summary>
    /// Creation: finds the canvas above and makes the first <see cref="groupParticleCount"/> copies (on the first
    /// frame instead when the icon or the container is not set yet).
    /// </summary>
    protected override void OnCreate()
    {
        _canvas = GetComponentInParent<Canvas>();
        EnsureFirstCopies();
    }

    /// <summary>First frame: makes the first copies if creation could not, and names any field still unset.</summary>
    protected override void OnStart()
    {
        EnsureFirstCopies();
        ReportMissingFields();
    }

    /// <summary>The fields still unset, by name (empty when the widget has all it needs).</summary>
    public IReadOnlyList<string> MissingFields()
    {
        var missing = new List<string>(4);
        if (poppedTransform is null)
        {
            missing.Add(nameof(poppedTransform));
        }

        if (currencyIconImage is null)
        {
            missing.Add(nameof(currencyIconImage));
        }

        if (currencyAmountText is null)
        {
            missing.Add(nameof(currencyAmountText));
        }

        if (particleContainer is null)
        {
            missing.Add(nameof(particleContainer));
        }

        return missing;
    }

    // Makes the first copies once the icon and the container are there; false while they are not.
    private bool EnsureFirstCopies()
    {
        if (_copiesMade)
        {
            return true;
        }

        if (currencyIconImage is null || particleContainer is null)
        {
            return false;
        }

        _copiesMade = true;
        for (var i = 0; i < groupParticleCount; i++)
        {
            _currencyAddAnimationParticlePool.Add(CreateCurrencyParticle());
        }

        return true;
    }

    // One error line, the first time a field is found unset where the widget needs it.
    private void ReportMissingFields()
    {
        var missing = MissingFields();
        if (_faultReported || missing.Count == 0)
        {
            return;
        }

        _faultReported = true;
        var what = new List<string>(3);
        if (currencyIconImage is null || particleContainer is null)
        {
            what.Add("no coins fly to it (amounts added are counted on the number alone)");
        }

        if (currencyAmountText is null)
        {
            what.Add("the number is not shown");
        }

        if (poppedTransform is null)
        {
            what.Add("nothing pops when coins land");
        }

        var names = missing.Count == 1 ? missing[0] : string.Join(", ", missing.Take(missing.Count - 1)) + " and " + missing[^1];
        Log.Error($"CurrencyHudWidget on '{Object.Name}': {names} {(missing.Count == 1 ? "is" : "are")} not set, so {string.Join(" and ", what)}. Set poppedTransform, currencyIconImage, currencyAmountText and particleContainer before the widget comes alive, or make it with CurrencyHudWidget.Create(object, icon, amountText, particleContainer).");
    }

    /// <summary>Lands every copy in flight at once: their amounts join the target, which is shown now. No event.</summary>
    protected override void OnDisabled()
    {
        foreach (var p in _currencyAddAnimationParticlePool)
        {
            if (p.IsActive)
            {
                _currencyAmountTextTarget += p.CarriedCurrency;
                p.SetActive(false);
            }
        }

        UpdateCurrencyAmount(_currencyAmountTextTarget);
    }

    /// <summary>Each frame: the copies fly (pool order), the icon pop decays, then the number counts towards the target.</summary>
    protected override void OnUpdate()
    {
        var dt = Scene.Time.DeltaTime;
        foreach (var p in _currencyAddAnimationParticlePool)
        {
            p.Update(dt);
        }

        if (_currencyIconAnimationFactor > 0f)
        {
            var s = Lerp(1f, iconPopScale, _currencyIconAnimationFactor);
            _currencyIconAnimationFactor = MathF.Max(0f, _currencyIconAnimationFactor - (iconPopSpeed * dt));
            if (_currencyIconAnimationFactor <= 0f)
            {
                s = 1f;
            }

            if (poppedTransform is not null)
            {
                poppedTransform.LocalScale = new Vector3(s, s, s);
            }
        }

        if (_currencyAmount < _currencyAmountTextTarget)
        {
            UpdateCurrencyAmount(MathF.Min(_currencyAmount + (_currencyAmountTextIncrease * dt), _currencyAmountTextTarget));
            if (CurrencyAmount >= _currencyAmountTextTarget)
            {
                OnCurrencyAddAnimationFinished?.Invoke();
            }
        }
        else if (_currencyAmount > _currencyAmountTextTarget)
        {
            UpdateCurrencyAmount(MathF.Max(_currencyAmount + (_currencyAmountTextIncrease * dt), _currencyAmountTextTarget));
            if (CurrencyAmount <= _currencyAmountTextTarget)
            {
                OnCurrencyAddAnimationFinished?.Invoke();
            }
        }
    }

    private CurrencyHudParticle CreateCurrencyParticle()
    {
        var container = particleContainer!;
        var icon = currencyIconImage!;
        var obj = new SceneObject("CurrencyHudParticle", container.Object);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchoredPosition = Vector2.Zero;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        var image = obj.AddComponent<Image>();
        image.Sprite = icon.Sprite;
        image.PointerTarget = false;
        var pictureSize = icon.Sprite?.Size ?? icon.Rect.Size;
        rect.SetSize(pictureSize * particleScale);
        var particle = new CurrencyHudParticle(image, particleMoveAcceleration, maxParticleSpeed, _random);
        particle.OnMovementFinished += CurrencyParticle_OnMovementFinished;
        particle.SetActive(false);
        return particle;
    }

    private void CurrencyParticle_OnMovementFinished(int carriedCurrency)
    {
        _currencyIconAnimationFactor = 1f;
        _currencyAmountTextTarget += carriedCurrency;
        _currencyAmountTextIncrease = ComputeRate(_currencyAmountTextTarget, _currencyAmount, textIncreaseDuration);
        OnCurrencyParticleMovementFinished?.Invoke();
    }

    private void UpdateCurrencyAmount(float amount)
    {
        _currencyAmount = amount;
        if (currencyAmountText is not null)
        {
            // Without making a string: the number changes every frame of a count-up.
            Span<char> digits = stackalloc char[11];
            RoundToInt(amount).TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
            currencyAmountText.SetText(digits[..length]);
        }
    }

    // Units per second that cover the gap in the given time, rounded up; a time of 0 or less covers it in one frame.
    private static int ComputeRate(int target, float shown, float duration)
    {
        var gap = (double)target - shown;
        var rate = duration > 0f ? Math.Ceiling(gap / duration) : gap > 0 ? double.PositiveInfinity : gap < 0 ? double.NegativeInfinity : 0;
        return rate >= int.MaxValue ? int.MaxValue : rate <= int.MinValue ? int.MinValue : (int)rate;
    }

    private static int RoundToInt(float v)
    {
        var r = Math.Round((double)v, MidpointRounding.AwayFromZero);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private static long CeilDiv(long numerator, long denominator) =>
        numerator >= 0 ? (numerator + denominator - 1) / denominator : -(-numerator / denominator);
}
