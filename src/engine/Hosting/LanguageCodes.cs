/*
 * Reduces a locale name to its language code and looks that up in a fixed table, except Chinese,
 * which is decided by the part after the code; GameHost uses it when its options name no language.
 */
namespace PixelSiege.Engine.Hosting;

/// <summary>Maps a locale name (zh_CN.UTF-8, fr_FR, en) to a <see cref="SystemLanguage"/>.</summary>
public static class LanguageCodes
{
    /// <summary>
    /// Keys match in any letter case; zh is absent because FromLocale settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["nb"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a locale name; Chinese is split into simplified and traditional by region or script.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        // Tested before splitting: C.UTF-8 would otherwise become C, miss the table and give
        // Unknown.
        if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal))
            return SystemLanguage.English;
        // Drops encoding and modifier, so de_DE.UTF-8@euro leaves de_DE.
        var name = locale.Split('.', '@')[0];
        var parts = name.Split('_', '-');
        var iso = parts[0];
        if (iso.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Only the second part counts: zh_Hant_HK gives HANT, zh-Hans-HK gives HANS and so
            // simplified, as does a bare zh.
            var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
            return region is "TW" or "HK" or "MO" or "HANT" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // An unlisted code gives Unknown, not the English of an empty locale.
        return ByIso.TryGetValue(iso, out var lang) ? lang : SystemLanguage.Unknown;
    }
}
