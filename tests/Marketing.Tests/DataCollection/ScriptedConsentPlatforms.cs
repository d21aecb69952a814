
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.DataCollection;

/// <summary>A consent-region platform that answers when the test says so (or at once when <see cref="AnswerOnStart"/> is set).</summary>
public sealed class ScriptedGDPRPlatform(Component monoHandler, Settings settings) : GDPRPlatformBase(monoHandler, settings)
{
    public static GDPRComplianceResult? AnswerOnStart { get; set; }

    public int Starts { get; private set; }

    public override void Initialize()
    {
        Starts++;
        if (AnswerOnStart is { } a)
        {
            SendGdprComplianceResult(a);
        }
    }

    public void Answer(GDPRComplianceResult result) => SendGdprComplianceResult(result);
}

/// <summary>An ATT platform whose dialog answers when the test says so.</summary>
public sealed class ScriptedATTPlatform(Component monoHandler, Settings settings) : ATTPlatformBase(monoHandler, settings)
{
    private Action<ATTStatus>? _pending;

    public int Dialogs { get; private set; }

    public override void Initialize()
    {
    }

    public override ATTStatus GetATTStatus() => ATTStatus.NotDetermined;

    public override void ShowATTDialogOrGetStatus(Action<ATTStatus>? onComplete)
    {
        Dialogs++;
        _pending = onComplete;
    }

    public void Answer(ATTStatus status)
    {
        var p = _pending;
        _pending = null;
        p?.Invoke(status);
    }
}
