using MesaBank.Desktop;

if (args.Length == 2 && args[0] == SaveLoop.FLAG) return SaveLoop.Run(args[1]);

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (HelpRequested)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
catch (Exception ex) when (ex is ArgumentException or FormatException or IndexOutOfRangeException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

using var host = new DesktopHost(options, loop => MesaBank.App.MesaBankApp.Boot(loop, options.AppFlags));
if (options.Script != null) return host.RunScript(options.Script);
return host.Run();
