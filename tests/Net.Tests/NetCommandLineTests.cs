using Prattfeld.Desktop.Cli;

namespace Prattfeld.Net.Tests;

public sealed class NetCommandLineTests
{
    [Theory]
    [InlineData("host --headless --scene Sumo --seats 2,5 --json", "--seats expects seat numbers 1 to 4 such as 2,3,4, got '2,5'.")]
    [InlineData("host --headless --scene Sumo --port 0 --json", "--port must be between 1 and 65535.")]
    [InlineData("join [::1 --headless --json", "Cannot read the address \"[::1\": a ']' is missing.")]
    [InlineData("join 127.0.0.1:70000 --headless --json", "Cannot read the port in \"127.0.0.1:70000\".")]
    [InlineData("join 127.0.0.1 --headless --seat 6 --json", "--seat must be between 0 and 4.")]
    public void Bad_network_arguments_get_one_line_and_exit_code_2(string args, string line)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args.Split(' '), output, error);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Equal(line, error.ToString().Trim());
    }
}
