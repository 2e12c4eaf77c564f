namespace Vanguard.Game;

public static class EnumExtensions
{
    /// <summary>Parses a member's exact name (letter case counts); false leaves the default.</summary>
    public static bool TryParse<T>(this T theEnum, string valueToParse, out T returnValue) where T : struct, Enum
    {
        returnValue = default;
        if (valueToParse is null || !Enum.GetNames<T>().Contains(valueToParse, StringComparer.Ordinal)) return false;
        returnValue = Enum.Parse<T>(valueToParse);
        return true;
    }
}
