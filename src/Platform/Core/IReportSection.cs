namespace Tumbleyard.Platform.Core;

using System.Text.Json;

/// <summary>Writes extra top-level fields at the end of a run (hits, kills, coins...).</summary>
public interface IReportSection
{
    void WriteSummary(Utf8JsonWriter w);
}
