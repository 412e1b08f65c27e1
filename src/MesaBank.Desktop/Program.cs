using Raylib_cs;
Raylib.InitWindow(540, 960, "MesaBank");
Raylib.SetTargetFPS(60);
for (int i = 0; i < 5; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.DarkBlue); Raylib.DrawRectangleRounded(new Rectangle(50,50,200,100), 0.3f, 8, Color.White); Raylib.DrawText("Olá", 60, 60, 40, Color.Black); Raylib.EndDrawing(); }
Raylib.TakeScreenshot("/tmp/shot.png");
Raylib.InitAudioDevice(); System.Console.WriteLine("audio ready " + Raylib.IsAudioDeviceReady());
Raylib.CloseWindow();
