global using System.Numerics;
global using Platform;
global using Platform.Mathematics;
global using Platform.Scenes;
global using Platform.Timing;
