/*
 * Value that Log.Write stamps with Time.frameCount, stores and passes to listeners.
 */
namespace Tumbleyard.Platform.Core;

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);
