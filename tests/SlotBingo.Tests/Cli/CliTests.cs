using System.CommandLine;

namespace SlotBingo.Tests.CommandLine;

public class CliTests
{
    static (int code, string error) Run(params string[] args)
    {
        var root = new RootCommand { SimulateCommand.Create() };
        var broken = new Command("broken");
        broken.SetAction((ParseResult _) => (int)Fail());
        root.Subcommands.Add(broken);
        var error = new StringWriter();
        int code = SlotBingo.Cli.Run(root, args, error);
        return (code, error.ToString());
    }

    static object Fail() => throw new InvalidOperationException("the reels are jammed");

    [Theory]
    [InlineData("--lines", "0", "--lines accepts a whole number from 1 to 20")]
    [InlineData("--bet", "11", "--bet accepts a whole number from 1 to 10")]
    [InlineData("--hands", "-5", "--hands accepts a whole number from 1")]
    [InlineData("--hands", "abc", "--hands accepts a whole number from 1")]
    [InlineData("--threads", "0", "--threads accepts a whole number from 1 to 1024")]
    [InlineData("--bogus", "1", "--bogus")]
    public void Bad_simulate_options_print_one_line_naming_the_option_and_exit_2(string option, string value, string expected)
    {
        var (code, error) = Run("simulate", option, value);
        Assert.Equal(2, code);
        Assert.Contains(expected, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_failing_command_prints_one_line_not_a_stack_trace()
    {
        var (code, error) = Run("broken");
        Assert.Equal(1, code);
        Assert.Equal("error: InvalidOperationException: the reels are jammed", error.TrimEnd());
    }
}
