using System.Text.Json;

namespace Platform;

/// <summary>Writes extra top-level fields at the end of a run (hits, kills, coins...).</summary>
public interface IReportSection
{
    void WriteSummary(Utf8JsonWriter w);
}
