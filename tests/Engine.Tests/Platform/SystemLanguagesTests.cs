/*
 * Checks by table how SystemLanguages.FromLocale turns a locale name into a language, with the
 * region deciding between simplified and traditional Chinese.
 */
namespace Engine.Tests.Platform;

public class SystemLanguagesTests
{
    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("uk_UA", SystemLanguage.Ukrainian)]
    [InlineData("en_GB.utf8", SystemLanguage.English)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("zh_CN.GB2312", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("ca_ES", SystemLanguage.Catalan)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("es-419", SystemLanguage.Spanish)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("tlh_Klingon", SystemLanguage.Unknown)]
    public void A_locale_name_gives_its_language(string locale, SystemLanguage expected)
        => Assert.Equal(expected, SystemLanguages.FromLocale(locale));
}
