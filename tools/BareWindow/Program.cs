using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick of the game's start-up: the least a Raylib-cs program does to show a first frame (open the window,
// clear it, swap). Prints "first frame" and the milliseconds since the process started, then exits.
// Usage: BareWindow [WIDTHxHEIGHT]
var size = args.Length > 0 ? args[0] : "540x960";
var parts = size.Split('x');
var width = int.Parse(parts[0], CultureInfo.InvariantCulture);
var height = int.Parse(parts[1], CultureInfo.InvariantCulture);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareWindow: the window could not be opened (is there a display?).");
    return 1;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame {ms:0.0}"));
Console.Out.Flush();
Raylib.CloseWindow();
return 0;
