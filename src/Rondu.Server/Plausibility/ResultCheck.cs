namespace Rondu.Server.Plausibility;

/// <summary>Why a result cannot be an honest play, or null when it can be.</summary>
internal sealed class ResultCheck(ChartLimits limits, AnnouncedPlays announced)
{
    public const int MaxDrumType = 35;

    public async ValueTask<string?> RefusalAsync(long userId, int chart, int score, int combo, int drumType, CancellationToken ct) =>
        chart < 0 ? "no such chart"
        : score < 0 || score > limits.MaxScore(chart) ? "score out of reach"
        : combo < 0 || combo > limits.MaxCombo(chart) ? "combo out of reach"
        : drumType is < 0 or > MaxDrumType ? "no such drum set"
        : !await announced.WasAnnouncedAsync(userId, chart, ct) ? "no play announced"
        : null;
}
