/*
 * Parses the arguments and starts the app only when Parse returns null; otherwise Parse's result
 * is the exit code.
 */
using MesaBank.Desktop;

return DesktopMain.Parse(args, "MesaBank", null, out var options) ?? DesktopMain.Start(options);
