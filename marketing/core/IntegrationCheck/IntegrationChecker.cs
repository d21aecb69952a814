using System.Reflection;
using System.Text;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Runs every integration check found in the loaded modules against the "MarketingSettings" asset and collects
/// their findings, for a diagnostic tool to show.
/// </summary>
public static class IntegrationChecker
{
    /// <summary>The finding of a check that does not apply to the settings.</summary>
    public const string NotAppliedMessage = "Dummy platform selected or integration control turned off. Please make sure the settings are correct.";

    /// <summary>Loads "MarketingSettings" and runs every check found; a settings asset that cannot be read is one error.</summary>
    public static List<IntegrationCheckMessage> GetIntegrationMessages()
    {
        var settings = Settings.Load();
        if (!settings.Ok)
        {
            return [new IntegrationCheckMessage(null, IntegrationCheckMessage.Type.Error, settings.Error ?? "MarketingSettings could not be read.")];
        }

        return GetIntegrationMessages(settings.Value!, GetIntegrationCheckInterfaces());
    }

    /// <summary>Runs <paramref name="checks"/> in order against <paramref name="settings"/>.</summary>
    public static List<IntegrationCheckMessage> GetIntegrationMessages(Settings settings, IEnumerable<IIntegrationCheck> checks)
    {
        var messages = new List<IntegrationCheckMessage>();
        foreach (var check in checks)
        {
            if (check.IsShouldIntegrationCheck(settings))
            {
                messages.AddRange(check.IntegrationCheck(settings));
            }
            else
            {
                messages.Add(new IntegrationCheckMessage(check, IntegrationCheckMessage.Type.Warning, NotAppliedMessage));
            }
        }

        return messages;
    }

    /// <summary>
    /// The report a command-line tool prints: one line per check with its verdict ("OK", "WARNING" or "ERROR"),
    /// each finding indented below it, then a summary line.
    /// </summary>
    public static string FormatReport(IReadOnlyList<IntegrationCheckMessage> messages, IEnumerable<IIntegrationCheck> checks)
    {
        var text = new StringBuilder();
        var errors = 0;
        var warnings = 0;
        foreach (var check in checks)
        {
            var own = messages.Where(m => ReferenceEquals(m.integrationCheck, check)).ToList();
            text.Append(Verdict(own)).Append("  ").AppendLine(check.GetType().FullName);
            foreach (var m in own)
            {
                text.Append("    ").Append(m.type == IntegrationCheckMessage.Type.Error ? "error: " : "warning: ").AppendLine(m.description);
            }
        }

        foreach (var m in messages.Where(m => m.integrationCheck is null))
        {
            text.Append(m.type == IntegrationCheckMessage.Type.Error ? "ERROR" : "WARNING").Append("  ").AppendLine(m.description);
        }

        foreach (var m in messages)
        {
            if (m.type == IntegrationCheckMessage.Type.Error)
            {
                errors++;
            }
            else
            {
                warnings++;
            }
        }

        text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{errors} error(s), {warnings} warning(s)").AppendLine();
        return text.ToString();
    }

    /// <summary>Runs every check found and formats the report; the exit code is 1 when any finding is an error.</summary>
    public static (string Report, int ExitCode) RunReport()
    {
        var checks = GetIntegrationCheckInterfaces();
        var settings = Settings.Load();
        var messages = settings.Ok
            ? GetIntegrationMessages(settings.Value!, checks)
            : [new IntegrationCheckMessage(null, IntegrationCheckMessage.Type.Error, settings.Error ?? "MarketingSettings could not be read.")];
        var exit = messages.Any(m => m.type == IntegrationCheckMessage.Type.Error) ? 1 : 0;
        return (FormatReport(messages, checks), exit);
    }

    /// <summary>One instance of every concrete type implementing <see cref="IIntegrationCheck"/>, in load and declaration order.</summary>
    internal static List<IIntegrationCheck> GetIntegrationCheckInterfaces()
    {
        var checks = new List<IIntegrationCheck>();
        foreach (var type in GenericUtilities.GetInheritedClassTypes(typeof(IIntegrationCheck)))
        {
            if (type.IsInterface || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            try
            {
                checks.Add((IIntegrationCheck)Activator.CreateInstance(type)!);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Integration check {type.FullName} could not be created: {e.InnerException?.Message}");
            }
        }

        return checks;
    }

    private static string Verdict(List<IntegrationCheckMessage> own) =>
        own.Any(m => m.type == IntegrationCheckMessage.Type.Error) ? "ERROR"
        : own.Count > 0 ? "WARNING"
        : "OK";
}
