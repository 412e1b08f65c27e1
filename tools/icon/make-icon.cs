// Writes the app's icon as the window draws it: dotnet run tools/icon/make-icon.cs -- assets/icons/mesabank-256.png
#:property AllowUnsafeBlocks=true
#:project ../../src/MesaBank.Desktop/MesaBank.Desktop.csproj
MesaBank.Desktop.PngFile.Write(args[0], 256, 256, MesaBank.Desktop.WindowIcon.Pixels(256));
