using System.CommandLine;
using System.Text;

namespace Korvale.Desktop;

/// <summary>
/// Options whose value is one member of an enum, written on the command line in lower case with a
/// hyphen between words (<c>FailLoad</c> is <c>fail-load</c>). The help lists the accepted
/// spellings and the default (the enum's zero member); any other value is an error naming the
/// option.
/// </summary>
public static class EnumOption
{
    public static Option<T> Create<T>(string name, string description) where T : struct, Enum
    {
        string[] spellings = Array.ConvertAll(Enum.GetValues<T>(), Spell);
        return new Option<T>(name)
        {
            Description = $"{description} (default {Spell(default(T))})",
            HelpName = string.Join('|', spellings),
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                foreach (T value in Enum.GetValues<T>())
                {
                    if (string.Equals(Spell(value), text, StringComparison.Ordinal))
                    {
                        return value;
                    }
                }
                r.AddError($"{name} expects one of {string.Join(", ", spellings)}, not '{text}'");
                return default;
            },
        };
    }

    /// <summary>The command-line spelling of an enum member: <c>FailLoad</c> gives <c>fail-load</c>.</summary>
    public static string Spell<T>(T value) where T : struct, Enum
    {
        string word = value.ToString();
        var spelled = new StringBuilder(word.Length + 4);
        for (int i = 0; i < word.Length; i++)
        {
            if (i > 0 && char.IsAsciiLetterUpper(word[i]))
            {
                spelled.Append('-');
            }
            spelled.Append(char.ToLowerInvariant(word[i]));
        }
        return spelled.ToString();
    }
}
