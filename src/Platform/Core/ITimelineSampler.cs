namespace Tumbleyard.Platform.Core;

using System.Text.Json;

/// <summary>Writes one part of a timeline sample (the game adds its fighters here).</summary>
public interface ITimelineSampler
{
    void WriteSample(Utf8JsonWriter w);
}
