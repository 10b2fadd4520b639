using System.Globalization;

namespace Korvale.Server.Http;

/// <summary>A request's query, checked: only the names an endpoint takes, each at most once,
/// numbers in their range.</summary>
public sealed class QueryArgs
{
    private readonly IQueryCollection _query;

    private QueryArgs(IQueryCollection query) => _query = query;

    /// <summary>The query, or the 400 to answer when it names anything else.</summary>
    public static (QueryArgs? Args, IResult? Error) Of(HttpRequest request, params string[] allowed)
    {
        foreach (var (name, values) in request.Query)
        {
            if (!allowed.Contains(name, StringComparer.Ordinal))
            {
                return (null, ApiErrors.BadRequest("bad-query", $"unknown query parameter (this endpoint takes: {string.Join(", ", allowed)})"));
            }
            if (values.Count != 1)
            {
                return (null, ApiErrors.BadRequest("bad-query", $"{name} is given more than once"));
            }
        }
        return (new QueryArgs(request.Query), null);
    }

    public string? Text(string name) => _query.TryGetValue(name, out var v) ? v.ToString() : null;

    /// <summary>The number, the default when absent, or null when it is not a whole number in
    /// [min, max].</summary>
    public int? Number(string name, int fallback, int min, int max)
    {
        string? text = Text(name);
        if (text == null)
        {
            return fallback;
        }
        return text.Length <= 11 && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max
            ? value
            : null;
    }
}
