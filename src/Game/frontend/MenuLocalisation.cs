using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Puts the fixed labels of a built screen under the terms table: every text whose content is a
/// term gets a <see cref="Localize"/> on that term. Texts the code writes while the screen runs are
/// left to their code, which translates what it writes.
/// </summary>
public static class MenuLocalisation
{
    public static void Apply(Transform root, IEnumerable<Text?>? writtenByCode = null)
    {
        var skip = new HashSet<Text>(writtenByCode?.Where(t => t is not null).Select(t => t!) ?? Enumerable.Empty<Text>());
        foreach (var text in root.GetComponentsInChildren<Text>(true))
        {
            if (skip.Contains(text) || text.GetComponent<Localize>() is not null) continue;
            var term = text.text.Trim();
            if (term.Length == 0 || LocalizationManager.GetTermData(term) is null) continue;
            // Language names stay as they are written, in every language.
            if (Array.IndexOf(ChangeLanguage.Names, term) >= 0) continue;
            text.gameObject.AddComponent<Localize>().Term = term;
        }
    }
}
