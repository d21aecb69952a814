using Tovenrik.Services.Recording;

namespace Tovenrik.Services.ConsentRegion;

/// <summary>
/// Local stand-in for a consent-region service: it says whether data-protection consent is required for the player,
/// from the player's country. Consent is required in the member states of the European Union (with their outermost
/// regions that have their own country codes), in the other countries of the European Economic Area (Iceland,
/// Liechtenstein, Norway), in the United Kingdom and in Switzerland, and nowhere else. When no country can be
/// determined it answers that consent is required, so the player is asked. The country comes from the system's locale
/// (<see cref="RegionSource.System"/>), from a named country (<see cref="RegionSource.Named"/>), or is not looked up at
/// all (<see cref="RegionSource.NotAsked"/>, the default after <see cref="Reset"/>: the answer is "not known", with no
/// consent question implied). Every question is a record under "consent-region".
/// </summary>
public static class ConsentRegionService
{
    /// <summary>The name the records go under.</summary>
    public const string RecordName = "consent-region";

    /// <summary>
    /// Countries (ISO 3166-1 alpha-2) where consent is required: the 27 member states of the European Union and its
    /// outermost regions with their own codes (Åland, French Guiana, Guadeloupe, Martinique, Mayotte, Réunion, Saint
    /// Martin), Iceland, Liechtenstein and Norway (the EEA), the United Kingdom and Switzerland.
    /// </summary>
    public static readonly IReadOnlySet<string> ConsentCountries = new HashSet<string>(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        "AX", "GF", "GP", "MQ", "YT", "RE", "MF",
        "IS", "LI", "NO",
        "GB", "CH",
    };

    /// <summary>Where the country comes from; <see cref="RegionSource.NotAsked"/> after <see cref="Reset"/>.</summary>
    public static RegionSource Source
    {
        get => State.Source;
        set => State.Source = value;
    }

    /// <summary>The country used with <see cref="RegionSource.Named"/> (two letters; empty or null: no country known).</summary>
    public static string? NamedCountry
    {
        get => State.NamedCountry;
        set => State.NamedCountry = value;
    }

    /// <summary>Questions answered since the last <see cref="Reset"/>.</summary>
    public static int Questions
    {
        get => State.Questions;
        private set => State.Questions = value;
    }

    private static ServiceRecorder Recorder => ServiceRecords.For(RecordName);

    /// <summary>The stand-in's state: the current host's (see <see cref="StandInState"/>).</summary>
    private static ConsentRegionState State => StandInState.Of<ConsentRegionState>("ConsentRegionService");

    /// <summary>Answers from the system's locale from now on.</summary>
    public static void UseSystemRegion() => Source = RegionSource.System;

    /// <summary>Answers for <paramref name="country"/> from now on (two letters, any case; empty or "none": no country known).</summary>
    public static void UseCountry(string? country)
    {
        Source = RegionSource.Named;
        NamedCountry = string.IsNullOrEmpty(country) || string.Equals(country, "none", StringComparison.OrdinalIgnoreCase) ? null : country.ToUpperInvariant();
    }

    /// <summary>
    /// Whether consent is required: true or false, or null when the stand-in was told not to look
    /// (<see cref="RegionSource.NotAsked"/>). <paramref name="systemLocale"/> is the system's locale name ("de-DE",
    /// "de_CH.UTF-8"; empty when the system names none), read with <see cref="RegionSource.System"/>.
    /// </summary>
    public static bool? IsConsentRequired(string? systemLocale)
    {
        Questions++;
        if (Source == RegionSource.NotAsked)
        {
            Recorder.Write("lookup", ("source", "not asked"), ("country", null), ("consentRequired", null));
            return null;
        }

        var country = Source == RegionSource.Named ? NamedCountry : CountryOf(systemLocale);
        var required = country is null || ConsentCountries.Contains(country);
        Recorder.Write("lookup", ("source", Source == RegionSource.Named ? "named" : "system locale"), ("country", country), ("consentRequired", required));
        return required;
    }

    /// <summary>
    /// The country of a locale name: its region subtag in upper case ("de-DE" and "de_DE.UTF-8@euro" give DE,
    /// "zh-Hans-CN" gives CN, "es-419" gives 419), or null when it names none ("de", "C", "POSIX", empty).
    /// </summary>
    public static string? CountryOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
        {
            return null;
        }

        var end = locale.AsSpan().IndexOfAny('.', '@');
        var name = end >= 0 ? locale[..end] : locale;
        var parts = name.Split('-', '_');
        for (var i = 1; i < parts.Length; i++)
        {
            var p = parts[i];
            if ((p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) || (p.Length == 3 && p.All(char.IsAsciiDigit)))
            {
                return p.ToUpperInvariant();
            }
        }

        return null;
    }

    /// <summary>Back to a fresh process: not asked, no named country, nothing counted.</summary>
    public static void Reset()
    {
        Source = RegionSource.NotAsked;
        NamedCountry = null;
        Questions = 0;
    }
}
