using QuillonDrift.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return Runner.Run(options);
}
catch (CommandLineError e)
{
    Console.Error.WriteLine($"quillon-drift: {e.Message}");
    Console.Error.WriteLine("Try 'quillon-drift --help'.");
    return 2;
}
