/*
 * Checks how DeviceInfo.SystemLocale picks a locale tag from the culture name and three POSIX
 * variables, with a dictionary in place of the process environment.
 */
namespace Tovenrik.Runtime.Tests.Core;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// The first non-empty value ends the search even when it names no language: POSIX in LC_ALL
    /// gives an empty result although LANG holds de_DE.UTF-8.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "de_DE.UTF-8", null, null, "fr-FR")]
    [InlineData("", null, null, "de_DE.UTF-8", "de-DE")]
    [InlineData("", "pt_BR.UTF-8", "en_US.UTF-8", "en_GB.UTF-8", "pt-BR")]
    [InlineData("", "", "sv_SE", "en_GB.UTF-8", "sv-SE")]
    [InlineData("", null, null, "de_DE@euro", "de-DE")]
    [InlineData("", null, null, "C.UTF-8", "")]
    [InlineData("", "POSIX", null, "de_DE.UTF-8", "")]
    [InlineData("", null, null, null, "")]
    public void TheLocaleIsTheCulturesElseThePosixVariablesInTheirOrder(string culture, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        Assert.Equal(expected, DeviceInfo.SystemLocale(culture, v => env.GetValueOrDefault(v)));
    }
}
