global using Platform;
global using Platform.Hosting;
global using Platform.Mathematics;
global using Platform.Scenes;
