namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One console command: its name, its "help" description and what it runs.</summary>
public sealed class DebugConsoleCommand
{
    public string command;
    public string description;
    public CommandCallback commandCallback;

    public DebugConsoleCommand(string command, string description, CommandCallback commandCallback)
    {
        this.command = command;
        this.description = description;
        this.commandCallback = commandCallback;
    }
}
