namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>
/// Writes every clip it is given as a 16-bit WAV file named after the clip, and prints each file's measurements: its
/// length, its peak and its loudness, and for a loop the step at its seam beside the largest step inside it. No window
/// opens and no sound device is needed.
/// </summary>
public static class SoundExport
{
    /// <summary>Writes <paramref name="clips"/> into <paramref name="folder"/> (made if missing); returns the exit code.</summary>
    public static int Run(string folder, IEnumerable<(AudioClip clip, bool loop)> clips, TextWriter output)
    {
        if (File.Exists(folder)) return Runner.Refuse($"--export-sounds '{folder}' is a file; name the folder the sounds go to");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { return Runner.Refuse($"--export-sounds '{folder}': the folder cannot be made ({e.Message})"); }

        output.WriteLine("file                      seconds  peak dBFS  loudness LUFS  seam step / largest step");
        int written = 0;
        foreach (var (clip, loop) in clips)
        {
            string path = Path.Combine(folder, clip.name + ".wav");
            try { WavFile.Write(clip, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { return Runner.Refuse($"could not write '{path}': {e.Message}", exitCode: 1); }
            // measured as written: the 16-bit file is what a player's ears and other tools get
            var heard = WavFile.Read(path, out int rate, out _);
            string seam = "";
            if (loop)
            {
                var (step, inside) = SoundMeter.LoopSteps(heard);
                seam = $"  {step:0.0000} / {inside:0.0000}";
            }
            output.WriteLine($"{clip.name + ".wav",-26}{clip.length,7:0.000}  {SoundMeter.PeakDb(heard),9:0.00}  {SoundMeter.Loudness(heard, rate, loop),13:0.00}{seam}");
            written++;
        }
        Log.Message($"{written} sounds written to {Path.GetFullPath(folder)}");
        return 0;
    }
}
