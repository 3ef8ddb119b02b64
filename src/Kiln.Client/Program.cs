/*
 * Parses the arguments and runs the client, whose result becomes the exit code; help exits 0, bad
 * arguments 2.
 */
using Kiln.Client;

ClientOptions options;
try
{
    if (args.Contains("--help") || args.Contains("-h"))
    {
        Console.WriteLine(ClientOptions.Usage);
        return 0;
    }
    options = ClientOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}
return ClientApp.Run(options);
