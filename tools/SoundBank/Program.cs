using System.Globalization;
using Tallyvale.Audio;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Tools.SoundBank;

/// <summary>
/// Writes every synthesised sound effect and the two composed music loops to 32-bit float WAV files, to listen to or
/// measure: SoundBank [folder] (default "sounds" in the working folder). Prints each clip's length, peak and RMS.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string folder = Path.GetFullPath(args.Length > 0 ? args[0] : "sounds");
        Directory.CreateDirectory(folder);
        var ci = CultureInfo.InvariantCulture;
        var clips = Enum.GetValues<Sound>().Select(Sfx.Synth).Append(MusicComposer.Menu()).Append(MusicComposer.Run());
        foreach (var clip in clips)
        {
            string path = Path.Combine(folder, clip.Name + ".wav");
            WavFile.Write(path, clip);
            var data = new float[clip.Samples * clip.Channels];
            clip.GetData(data, 0);
            double peak = 0, sum = 0;
            foreach (float v in data) { peak = Math.Max(peak, Math.Abs(v)); sum += (double)v * v; }
            double rms = data.Length == 0 ? 0 : Math.Sqrt(sum / data.Length);
            Console.WriteLine(string.Create(ci, $"{clip.Name,-10} {clip.Length,6:0.000} s  peak {peak:0.000}  rms {rms:0.000}  {path}"));
        }
        return 0;
    }
}
