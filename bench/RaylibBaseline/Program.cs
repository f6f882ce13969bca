using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// A minimal Raylib-cs program drawing a scene comparable to a level: a gradient sky, a 3 km textured plane,
// 40 textured boxes and some text, at 1280x720.
//   raylib-baseline frame SECONDS   uncapped; prints "N FPS shown" like the game's last log line
//   raylib-baseline capped SECONDS [FPS]  at Raylib's own frame cap (60 frames per second unless FPS is given)
//   raylib-baseline start           opens the window, draws one frame and closes
string mode = args.Length > 0 ? args[0] : "frame";
double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(1280, 720, "raylib baseline");
if (mode == "capped") Raylib.SetTargetFPS(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60);

var checker = Raylib.GenImageChecked(256, 256, 32, 32, Color.DarkGray, Color.Gray);
var texture = Raylib.LoadTextureFromImage(checker);
Raylib.UnloadImage(checker);
var plane = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(3000, 3000, 1, 1));
var box = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(2, 2, 2));
unsafe
{
    plane.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    box.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
}
var camera = new Camera3D(new Vector3(0, 4, -10), new Vector3(0, 2, 30), Vector3.UnitY, 60, CameraProjection.Perspective);

var clock = Stopwatch.StartNew();
int frames = 0;
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(184, 214, 242, 255));
    Raylib.DrawRectangleGradientV(0, 0, 1280, 330, new Color(64, 122, 209, 255), new Color(184, 214, 242, 255));
    Raylib.BeginMode3D(camera);
    Raylib.DrawModel(plane, Vector3.Zero, 1, Color.White);
    for (int i = 0; i < 40; i++)
        Raylib.DrawModel(box, new Vector3((i % 2 == 0 ? -6 : 6) + (i % 5), 1, 8 + i * 6), 1, Color.White);
    Raylib.EndMode3D();
    Raylib.DrawText("TIME 46", 600, 30, 40, Color.Yellow);
    Raylib.DrawText("0 KM/H", 1120, 650, 30, Color.White);
    Raylib.DrawFPS(20, 20);
    Raylib.EndDrawing();
    frames++;
} while (mode != "start" && clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());

double played = clock.Elapsed.TotalSeconds;
Raylib.UnloadModel(box);
Raylib.UnloadModel(plane);
Raylib.CloseWindow();
Console.WriteLine("baseline ran " + frames + " frames, " + played.ToString("0.###") + " s; "
                  + (frames / played).ToString("0.#") + " FPS shown");
