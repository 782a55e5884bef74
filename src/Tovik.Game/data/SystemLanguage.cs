namespace Tovik;

/// <summary>
/// Interface languages by the numbers the stored device table holds (English is 10 there).
/// A value's name is the column of the term table that translates into it.
/// </summary>
public enum SystemLanguage
{
    Unknown = 0,
    English = 10,
    Spanish = 11,
}
