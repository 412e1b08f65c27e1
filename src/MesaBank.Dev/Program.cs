using MesaBank.Desktop;
using MesaBank.Dev;

// The app with the development aids: the product's options, the ones below, and the same window.
var dev = new DevOptions();
if (DesktopMain.Parse(args, "MesaBank.Dev", dev.AddTo, out var options) is { } exit) return exit;
if (dev.SaveLoop != null) return SaveLoop.Run(dev.SaveLoop);
if (dev.SaveLoopLeaving != null) return SaveLoop.RunLeaving(dev.SaveLoopLeaving);
return DesktopMain.Start(options, loop => DevSetup.Register(loop, dev));
