/*
 * Measures the cheapest useful frame: Main opens a window, builds a checkered plane and a small
 * lit shader, then times a loop that clears, draws the plane once and presents. The two shader
 * strings are compiled only after the window exists, because loading needs its OpenGL context.
 * Frame times gather in one list, which is sorted at the end for the median and worst.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Knockabout.RenderFloor;

/// <summary>
/// What this machine's OpenGL can draw at all: a window of the game's size, cleared, one textured mesh
/// of a given triangle count covering the whole view once, drawn with a plain lit shader (one light,
/// no shadows, no fog), then presented. The game's frame is compared with this one's in
/// bench/window-frames.sh. Usage: RenderFloor [triangles] [frames] [width] [height] [screenshot.png]
/// </summary>
public static class Program
{
    /// <summary>
    /// Raylib binds these attributes and matrices by their default names, so renaming one leaves it
    /// unset.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness runs from 0.35 facing away from the light to 1.0 facing it. Texture coordinates
    /// reach 8, which relies on the repeat wrap set in Main.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, normalize(vec3(0.4, 1.0, 0.3))), 0.0);
            vec4 base = texture(texture0, fragTexCoord * 8.0) * colDiffuse;
            finalColor = vec4(base.rgb * (0.35 + 0.65 * d), 1.0);
        }
        """;

    public static int Main(string[] args)
    {
        int triangles = args.Length > 0 ? int.Parse(args[0]) : 34_000;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        int width = args.Length > 2 ? int.Parse(args[2]) : 1280;
        int height = args.Length > 3 ? int.Parse(args[3]) : 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Render floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is there a display?)");
            return 1;
        }

        // A plane of res × res quads, two triangles each, seen from above: it fills the view once.
        int res = Math.Max(1, (int)MathF.Round(MathF.Sqrt(triangles / 2f)));
        var mesh = Raylib.GenMeshPlane(40, 40, res, res);
        var model = Raylib.LoadModelFromMesh(mesh);
        var image = Raylib.GenImageChecked(256, 256, 32, 32, Color.LightGray, Color.Gray);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Trilinear filtering blends between mip levels, so they must exist first.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        unsafe
        {
            model.Materials[0].Shader = shader;
            model.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }
        // At height 14 a 75° view sees about 10.7 units each way vertically and 19.1 horizontally
        // at 16:9, just inside the plane's 20.
        var camera = new Camera3D(new Vector3(0, 14, 0.01f), Vector3.Zero, Vector3.UnitZ, 75, CameraProjection.Perspective);

        var times = new List<double>();
        double firstFrame = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawModel(model, Vector3.Zero, 1, Color.White);
            Raylib.EndMode3D();
            // Read before EndDrawing swaps the buffers; closing the window early means no
            // screenshot.
            if (f == frames - 1 && args.Length > 4)
            {
                var shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, args[4]);
                Raylib.UnloadImage(shot);
            }
            Raylib.EndDrawing();
            if (f == 0) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            // The first 30 frames are left out as warm-up, so 600 frames give 570 samples.
            if (f >= 30) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"Render floor: {res * res * 2} triangles, {width}x{height}, median {times[times.Count / 2]:0.00} ms, worst {times[^1]:0.00} ms, over {times.Count} frames; first frame {firstFrame:0} ms after the process started");
        // UnloadModel frees the mesh but not the texture or shader, and all three must go while
        // the context is still open.
        Raylib.UnloadTexture(texture);
        Raylib.UnloadModel(model);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }
}
