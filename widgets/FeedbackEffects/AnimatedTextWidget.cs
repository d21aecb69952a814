using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.FeedbackEffects;

/// <summary>
/// Types the text of the text element on its object one character at a time: character i appears at
/// <see cref="startDelay"/> + <see cref="timePerCharacter"/> x (i + 1), the full text stays for
/// <see cref="endDelay"/> + <see cref="timePerCharacter"/>, then the typing restarts (with <see cref="loop"/>) or stops
/// with the full text shown. <see cref="OnAnimationFinished"/> is raised at each end.
/// </summary>
/// <remarks>Times are the scene's scaled time in seconds. The text to type is the element's text on creation.</remarks>
public sealed class AnimatedTextWidget : Component
{
    /// <summary>Scaled seconds between characters.</summary>
    public float timePerCharacter = 0.1f;

    /// <summary>Scaled seconds before the typing begins.</summary>
    public float startDelay = 0f;

    /// <summary>Extra scaled seconds the full text stays before the end.</summary>
    public float endDelay = 0f;

    /// <summary>Type again after each end.</summary>
    public bool loop = true;

    /// <summary>Start typing each time the component is enabled.</summary>
    public bool startOnEnable = true;

    private TextElement? textMesh;
    private string fullText = "";

    // The shown prefixes of the full text, made once each, so a looping text makes no new text per character.
    private string?[] _prefixes = Array.Empty<string?>();
    private int currentCharacterIndex = -1;
    private double animationStartTime = -1;

    /// <summary>Raised when the typing ends (once per loop when looping).</summary>
    public event Action? OnAnimationFinished;

    /// <summary>The text being typed.</summary>
    public string FullText => fullText;

    /// <summary>True when no typing is running.</summary>
    public bool IsIdle => animationStartTime < 0;

    /// <summary>Index of the last character shown; -1 when none is.</summary>
    public int CurrentCharacterIndex => currentCharacterIndex;

    /// <summary>Starts typing from an empty text now.</summary>
    public void StartAnimation()
    {
        animationStartTime = Scene.Time.TotalTime;
        currentCharacterIndex = -1;
        SetShown(string.Empty);
    }

    protected override void OnCreate()
    {
        textMesh = GetComponent<TextElement>();
        fullText = textMesh?.Text ?? string.Empty;
        _prefixes = Array.Empty<string?>();
        SetShown(string.Empty);
    }

    protected override void OnEnabled()
    {
        if (startOnEnable)
        {
            StartAnimation();
        }
    }

    protected override void OnUpdate()
    {
        if (animationStartTime < 0)
        {
            return;
        }

        var e = Scene.Time.TotalTime - animationStartTime;
        var length = fullText.Length;
        var k = CharacterIndexAt(e, length);
        if (k < length && k != currentCharacterIndex)
        {
            currentCharacterIndex = k;
            SetShown(k < 0 ? string.Empty : Prefix(k + 1));
        }

        if (k >= length)
        {
            if (loop)
            {
                StartAnimation();
            }
            else
            {
                animationStartTime = -1;
                currentCharacterIndex = length - 1;
                SetShown(fullText);
            }

            OnAnimationFinished?.Invoke();
        }
    }

    // -1 before the start delay, the text's length once the full text has stayed its time, else the last character due.
    private int CharacterIndexAt(double e, int length)
    {
        var t = (double)timePerCharacter;
        if (e < startDelay)
        {
            return -1;
        }

        if (e > startDelay + endDelay + (Math.Max(0, t) * (length + 1)))
        {
            return length;
        }

        if (t <= 0)
        {
            return length - 1;
        }

        var due = Math.Floor((e - startDelay) / t) - 1;
        return (int)Math.Min(due, length - 1);
    }

    private string Prefix(int count)
    {
        if (_prefixes.Length != fullText.Length + 1)
        {
            _prefixes = new string?[fullText.Length + 1];
        }

        return _prefixes[count] ??= fullText[..count];
    }

    private void SetShown(string text)
    {
        if (textMesh is not null)
        {
            textMesh.Text = text;
        }
    }
}
