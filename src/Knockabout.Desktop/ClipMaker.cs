using System.Diagnostics;
using System.Numerics;
using Knockabout.Desktop.Backend;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Replay;
using Raylib_cs;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Knockabout.Desktop;

/// <summary>
/// Makes an animated GIF of a play's best moment (<see cref="ClipMoment"/>) from its replay: the replay runs
/// frame by frame, undrawn and unheard, and the frames of the moment are drawn into a texture off screen at
/// twice the clip's size (which smooths the edges once halved) and read back. The window meanwhile shows a
/// progress bar under the last picture taken. The replay repeats the play exactly, so the clip shows what
/// the play showed.
/// </summary>
public static class ClipMaker
{
    /// <summary>The clip's width; its height follows the window's shape (270 for 16:9).</summary>
    public const int Width = 480;

    private const int Supersample = 2;

    /// <summary>What a clip being written is called until it is whole: its name and this.</summary>
    public const string UnfinishedSuffix = ".part";

    /// <summary>How often the window shows the progress while nothing is drawn, in milliseconds.</summary>
    private const int ProgressMilliseconds = 40;

    /// <summary>A clip made: where, its pictures, its length in seconds, its size in bytes and how long it took.</summary>
    public sealed record Result(string Path, int Pictures, int ClipWidth, int ClipHeight, double Seconds, long Bytes, double Milliseconds, double WriteMilliseconds);

    /// <summary>The clip's size for a window (or a recorded screen) of this size.</summary>
    public static (int W, int H) SizeFor(Vector2 screen)
    {
        if (!(screen.X > 0 && screen.Y > 0)) return (Width, Width * 9 / 16);
        int h = (int)MathF.Round(Width * screen.Y / screen.X / 2) * 2;
        return (Width, Math.Clamp(h, 120, Width));
    }

    /// <summary>
    /// Makes the clip of <paramref name="play"/>, whose replay the director has begun (or is about to begin,
    /// on the next frame), into <paramref name="path"/>. With <paramref name="finish"/> the replay then runs
    /// to its end, as in the game (its result is back on screen), else it stops once the clip is taken.
    /// </summary>
    public static Result Make(GameHost host, RaylibRenderer renderer, ReplayDirector director, PlayRecording play, string path, bool finish)
    {
        var clock = Stopwatch.StartNew();
        var moment = ClipMoment.Choose(play) ?? throw new InvalidDataException("the replay has no frames");
        var (w, h) = SizeFor(host.Input.ScreenSize);
        var target = Raylib.LoadRenderTexture(w * Supersample, h * Supersample);
        if (!Raylib.IsRenderTextureValid(target)) throw new IOException("could not make a texture to draw the clip in");

        var audio = host.GetSystem<AudioSystem>();
        var device = audio.Device;
        var shown = host.Renderer;
        var none = new NullRenderer();
        host.Renderer = none;
        audio.Device = new NullAudioDevice();
        var gif = new Image<Rgb24>(w, h);
        var progress = new Progress(target, w * Supersample, h * Supersample);
        try
        {
            for (int wait = 0; !director.IsReplaying; wait++)
            {
                if (wait > 10) throw new InvalidOperationException("the replay did not start");
                host.RunFrame(1.0 / 60);
            }
            var pictures = moment.Pictures;
            var pixels = new byte[w * Supersample * h * Supersample * 4];
            int taken = 0;
            double held = 1.0 / 60;
            int total = Math.Max(1, finish ? play.frames.FrameCount : moment.Last);
            bool closed = false;
            while (director.IsReplaying && (finish || (taken < pictures.Count && !closed)))
            {
                // Closed meanwhile: no more pictures; in the game the replay still runs out, so the real
                // values are back before the game saves and quits.
                closed |= Raylib.WindowShouldClose();
                var player = director.Player!;
                // How long the replay would hold what is on screen now: the view moves on by that much.
                double next = (player.Finished ? 1.0 / 60 : player.UpcomingDelta) / director.PlaybackRate;
                host.RunFrame(1.0 / 60);
                if (!director.IsReplaying) break;
                director.UpdateView((float)held);
                held = next;
                int played = player.FramesPlayed;
                if (closed) continue;
                if (taken < pictures.Count && pictures[taken].Frame == played)
                {
                    Take(host, renderer, target, pixels);
                    var frame = taken == 0 ? gif.Frames.RootFrame : gif.Frames.CreateFrame();
                    Halve(pixels, w, h, frame);
                    frame.Metadata.GetGifMetadata().FrameDelay = moment.Centiseconds(taken);
                    taken++;
                    progress.Shown = true;
                    progress.Draw(0.9 * played / total, "MAKING CLIP");
                    Raylib.EndDrawing();
                    renderer.FrameEnded();
                }
                else if (progress.Due()) progress.DrawFrame(0.9 * played / total, "MAKING CLIP");
            }
            if (closed) throw new OperationCanceledException("the window was closed before the clip was made");
            // A replay cut short leaves fewer pictures than planned: the clip is what was taken.
            if (taken == 0) throw new InvalidDataException("the replay ended before its moment");

            progress.DrawFrame(0.92, "SAVING CLIP");
            var writing = Stopwatch.StartNew();
            long bytes = Write(gif, path);
            progress.DrawFrame(1, "CLIP SAVED");
            double seconds = 0;
            for (int i = 0; i < taken; i++) seconds += pictures[i].Ticks / (double)ClipMoment.FramesPerSecond;
            return new Result(path, taken, w, h, seconds, bytes, clock.Elapsed.TotalMilliseconds, writing.Elapsed.TotalMilliseconds);
        }
        finally
        {
            gif.Dispose();
            renderer.Target = null;
            host.Renderer = shown;
            audio.Device = device;
            Raylib.UnloadRenderTexture(target);
        }
    }

    // Draws the replay as it stands into the texture, the interface scaled over it as the window would show
    // it, and reads it back. The raylib frame stays open: the window's progress goes on it.
    private static unsafe void Take(GameHost host, RaylibRenderer renderer, RenderTexture2D target, byte[] pixels)
    {
        var none = host.Renderer;
        host.Renderer = renderer;
        renderer.Target = target;
        try
        {
            host.Redraw();
            var screen = host.Input.ScreenSize;
            float scale = screen.X > 0 && screen.Y > 0 ? MathF.Min(target.Texture.Width / screen.X, target.Texture.Height / screen.Y) : 1;
            Rlgl.PushMatrix();
            Rlgl.Scalef(scale, scale, 1);
            renderer.DrawOverlay(host);
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();
        }
        finally
        {
            renderer.Target = null;
            host.Renderer = none;
        }
        RlImage image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width * image.Height * 4 != pixels.Length)
                throw new IOException($"could not read the clip's picture back ({image.Width}x{image.Height}, {image.Format})");
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Each clip pixel is the mean of four drawn ones; the texture's rows run bottom to top.
    private static void Halve(byte[] rgba, int w, int h, ImageFrame<Rgb24> frame)
    {
        int tw = w * Supersample, th = h * Supersample;
        frame.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < h; y++)
            {
                var row = rows.GetRowSpan(y);
                int a = (th - 1 - 2 * y) * tw * 4, b = (th - 2 - 2 * y) * tw * 4;
                for (int x = 0; x < w; x++)
                {
                    int i = a + x * 8, j = b + x * 8;
                    row[x] = new Rgb24(
                        (byte)((rgba[i] + rgba[i + 4] + rgba[j] + rgba[j + 4] + 2) >> 2),
                        (byte)((rgba[i + 1] + rgba[i + 5] + rgba[j + 1] + rgba[j + 5] + 2) >> 2),
                        (byte)((rgba[i + 2] + rgba[i + 6] + rgba[j + 2] + rgba[j + 6] + 2) >> 2));
                }
            }
        });
    }

    // Written beside its place and renamed, so a clip that fails half way leaves nothing behind.
    private static long Write(Image<Rgb24> gif, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        gif.Metadata.GetGifMetadata().RepeatCount = 0;
        var encoder = new GifEncoder
        {
            // A palette per picture: the sky of one moment and the blood of the next need different colours.
            ColorTableMode = GifColorTableMode.Local,
            // Octree rather than Wu: a third smaller and four times quicker for a little flatter a road;
            // no dithering, whose noise would cost more than its smoothness gives at this size.
            Quantizer = new OctreeQuantizer(new QuantizerOptions { MaxColors = 256, Dither = null }),
        };
        var temp = full + UnfinishedSuffix;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                gif.SaveAsGif(file, encoder);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        return new FileInfo(full).Length;
    }

    /// <summary>The window while a clip is made: the last picture taken, large, and a bar under it.</summary>
    private sealed class Progress(RenderTexture2D target, int tw, int th)
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();

        /// <summary>A picture has been taken, so the texture holds one to show.</summary>
        public bool Shown;

        public bool Due() => _since.ElapsedMilliseconds >= ProgressMilliseconds;

        /// <summary>A window frame of its own: begun, drawn and shown.</summary>
        public void DrawFrame(double fraction, string title)
        {
            Raylib.BeginDrawing();
            Draw(fraction, title);
            Raylib.EndDrawing();
        }

        /// <summary>Draws into the window's open frame.</summary>
        public void Draw(double fraction, string title)
        {
            _since.Restart();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.ClearBackground(new RlColor((byte)12, (byte)14, (byte)22, (byte)255));
            int barH = Math.Clamp(h / 24, 14, 36), size = Math.Clamp(h / 20, 16, 40);
            int barW = w * 3 / 5, barX = (w - barW) / 2, barY = h - barH - Math.Max(16, h / 14);
            if (Shown)
            {
                // Above the bar, as large as fits: the texture's rows run bottom to top.
                float room = barY - size - 24 - 16;
                float s = MathF.Min(w * 0.9f / tw, room / th);
                var dest = new Rectangle((w - tw * s) / 2, 12, tw * s, th * s);
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), dest, Vector2.Zero, 0, RlColor.White);
            }
            var label = $"{title}  {Math.Clamp(fraction, 0, 1) * 100:0}%";
            int lw = (int)UiText.Measure(label, size).X;
            UiText.Draw(label, new Vector2((w - lw) / 2f, barY - size - 10), size, RlColor.White);
            Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW, barH), 0.5f, 8, new RlColor((byte)50, (byte)54, (byte)70, (byte)255));
            int fill = (int)(barW * Math.Clamp(fraction, 0, 1));
            if (fill > 0) Raylib.DrawRectangleRounded(new Rectangle(barX, barY, fill, barH), 0.5f, 8, new RlColor((byte)255, (byte)205, (byte)60, (byte)255));
        }
    }
}
