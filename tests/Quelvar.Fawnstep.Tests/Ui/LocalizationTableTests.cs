/*
 * Guards the English and Russian text tables against gaps. The tests compare the two dictionaries
 * with each other, with the keys the code uses and with the script the Russian texts should be in.
 * A new key must therefore be added to both tables.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Extensions;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Constants;

namespace Quelvar.Fawnstep.Tests.Ui;

public class LocalizationTableTests
{
    // Texts that read the same in both languages.
    private static readonly string[] SameInBothLanguages = { "MainMenu.Title" };

    private readonly LocalizationManager manager = new();

    public LocalizationTableTests() => _ = typeof(LocalizationKeys).Assembly;

    [Fact]
    public void BothTablesAreFoundByTheirResourceNamesAndHoldTheSameKeys()
    {
        Assert.Contains("Localization/English", typeof(LocalizationKeys).Assembly.GetManifestResourceNames());
        var english = manager.GetDictionary(SystemLanguage.English);
        var russian = manager.GetDictionary(SystemLanguage.Russian);

        // Except finds what is missing in one direction only, so both directions are checked.
        Assert.Empty(english.Keys.Except(russian.Keys));
        Assert.Empty(russian.Keys.Except(english.Keys));
        Assert.All(english.Values.Concat(russian.Values), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    [Fact]
    public void EveryKeyTheCodeUsesIsInBothTables()
    {
        // Reflection collects the constants, so a new one is covered without a change here. Only
        // const fields are literals, and the cast expects each to be a string. Filter names and
        // "EndlessMode" are not among the constants and are added by hand.
        var keys = typeof(LocalizationKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Enum.GetValues<TrackFilters>().Select(f => f.GetName()))
            .Append("EndlessMode")
            .ToList();
        // Makes sure the filters contribute their full keys, "TabFilter.Electro" and not just
        // "Electro".
        Assert.Contains("TabFilter.Electro", keys);

        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            foreach (var key in keys) Assert.False(string.IsNullOrEmpty(manager.GetLocalizedString(key, language)), $"{key} in {language}");
        }
    }

    [Fact]
    public void TheRussianTableIsTranslated()
    {
        var english = manager.GetDictionary(SystemLanguage.English);
        var russian = manager.GetDictionary(SystemLanguage.Russian);
        var cyrillic = new Regex(@"\p{IsCyrillic}");

        foreach (var (key, text) in russian)
        {
            if (SameInBothLanguages.Contains(key)) continue;
            // One Cyrillic letter is enough, so a translation may still contain Latin words or
            // numbers.
            Assert.True(cyrillic.IsMatch(text), $"'{key}' has no Cyrillic text: {text}");
            Assert.NotEqual(english[key], text);
        }

        Assert.Equal("Звук: вкл.", manager.GetLocalizedString(LocalizationKeys.SoundOn, SystemLanguage.Russian));
    }
}
