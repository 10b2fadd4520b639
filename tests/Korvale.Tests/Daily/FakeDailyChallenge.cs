using Korvale.Platform;

namespace Korvale.Tests.Daily;

/// <summary>A daily challenge that keeps the days' bests in memory and notes what the game told it.</summary>
internal sealed class FakeDailyChallenge(int today) : IDailyChallenge
{
    public Dictionary<int, int> Bests { get; } = new();
    public List<int> Begun { get; } = new();
    public int Shown { get; private set; }

    public int Today { get; set; } = today;

    public void Show() => Shown++;

    public int BestOn(int day) => Bests.GetValueOrDefault(day);

    public void RunBegins(int day) => Begun.Add(day);

    public void Scored(int day, int score) => Bests[day] = Math.Max(BestOn(day), score);
}
