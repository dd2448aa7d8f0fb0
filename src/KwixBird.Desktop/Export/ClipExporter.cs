using System.Globalization;
using System.Runtime.InteropServices;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;

namespace KwixBird.Desktop.Export;

/// <summary>What an export made.</summary>
internal sealed record ClipMade(string Path, int Frames, int FrameRate)
{
    public double Seconds => Frames / (double)FrameRate;
}

/// <summary>
/// Makes a WebM video of a recorded run through FFmpeg: every frame of the playback drawn off screen and piped to
/// FFmpeg raw, VP9 at the game's frame rate, while the mixer's sound of the same frames goes to a file; a second
/// FFmpeg run then adds that sound as Opus. Picture and sound come from one playback, so they stay frame-locked.
/// </summary>
internal static class ClipExporter
{
    /// <summary>
    /// Quick to encode (the play area at some three times the game's frame rate on a few cores, faster than it is drawn
    /// on a software driver) and sharp enough for the game's pixel art: constant quality, columns of tiles side by side.
    /// </summary>
    private static readonly string[] s_videoCodec =
    [
        "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-row-mt", "1", "-tile-columns", "2",
        "-threads", Math.Clamp(Environment.ProcessorCount, 1, 8).ToString(CultureInfo.InvariantCulture), "-crf", "34", "-b:v", "0",
    ];

    private static readonly string[] s_audioCodec = ["-c:a", "libopus", "-b:a", "128k"];

    /// <param name="progress">Told how far the export has come, a line every tenth of the run.</param>
    /// <param name="stopRequested">Asked every frame: true ends the export, leaving nothing written.</param>
    public static ClipMade Export(RunRecording recording, string outputPath, WindowSize size, TextWriter progress, Func<bool> stopRequested)
    {
        Ffmpeg ffmpeg = Ffmpeg.Locate();
        using ExportTarget target = ExportTarget.Claim(outputPath);
        DirectoryInfo work = Directory.CreateTempSubdirectory("kwixbird-export-");
        try
        {
            string video = Path.Combine(work.FullName, "picture.webm");
            string sound = Path.Combine(work.FullName, "sound.f32");
            (int frames, int sampleRate) = Encode(ffmpeg, recording, size, video, sound, progress, stopRequested);
            using (FfmpegRun mux = ffmpeg.Start(
                [
                    "-i", Ffmpeg.FileArgument(video),
                    "-f", "f32le", "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-ac", "2", "-i", Ffmpeg.FileArgument(sound),
                    "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", .. s_audioCodec, "-f", "webm", "-y", Ffmpeg.FileArgument(target.PartPath),
                ], feedsInput: false))
            {
                try
                {
                    mux.Finish("add the sound to the video");
                }
                catch (ShellException)
                {
                    StopIfAsked(stopRequested);
                    throw;
                }
            }
            target.Commit();
            return new ClipMade(target.Path, frames, ClipPlayback.FrameRate);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static (int Frames, int SampleRate) Encode(Ffmpeg ffmpeg, RunRecording recording, WindowSize size, string video, string sound, TextWriter progress, Func<bool> stopRequested)
    {
        PlayAreaLayout area = PlayAreaLayout.Fit(size);
        using GameWindow window = OpenDrawingWindow(area);
        using var picture = new ClipPicture(area);
        using var playback = new ClipPlayback(recording, area);
        using var soundFile = new FileStream(sound, FileMode.CreateNew, FileAccess.Write);
        using FfmpegRun encoder = ffmpeg.Start(
            [
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{picture.Width}x{picture.Height}",
                "-framerate", ClipPlayback.FrameRate.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
                // The encoder's colour format halves the picture's size, so an odd size gets a black line.
                "-vf", "pad=ceil(iw/2)*2:ceil(ih/2)*2,format=yuv420p", .. s_videoCodec, "-f", "webm", "-y", Ffmpeg.FileArgument(video),
            ], feedsInput: true);
        using var pipe = new FramePipe(encoder.Input, picture.FrameBytes);
        int frames = 0;
        int tenths = 0;
        try
        {
            while (playback.Next())
            {
                StopIfAsked(stopRequested);
                byte[] frame = pipe.Rent();
                picture.Draw(playback.Runtime, frame);
                pipe.Write(frame);
                soundFile.Write(MemoryMarshal.AsBytes(playback.Sound));
                frames++;
                for (; tenths < 10 && playback.Progress >= (tenths + 1) / 10f; tenths++)
                {
                    progress.WriteLine($"exporting: {(tenths + 1) * 10}% of the run ({frames} frames)");
                }
            }
            pipe.Complete();
        }
        catch (IOException)
        {
            // FFmpeg stopped reading: it was stopped with the program (a terminal's Ctrl+C reaches both), or it
            // failed and says why.
            StopIfAsked(stopRequested);
            encoder.Finish("encode the video");
            throw;
        }
        encoder.Finish("encode the video");
        return (frames, playback.SampleRate);
    }

    private static void StopIfAsked(Func<bool> stopRequested)
    {
        if (stopRequested())
        {
            throw new ShellException("the export was stopped; no video was written");
        }
    }

    /// <summary>The frames are drawn by the graphics driver, which needs a window, kept hidden.</summary>
    private static GameWindow OpenDrawingWindow(in PlayAreaLayout area)
    {
        try
        {
            return GameWindow.OpenHidden(new WindowSize(area.Width, area.TotalHeight));
        }
        catch (ShellException ex)
        {
            throw new ShellException($"cannot draw the video: it is drawn in a hidden window, which needs a display ({ex.Message}); on a machine without one, run the export on a virtual display: xvfb-run -a kwixbird --replay FILE --export VIDEO", ex);
        }
    }
}
