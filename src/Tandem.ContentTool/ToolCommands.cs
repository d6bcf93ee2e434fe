using System.CommandLine;
using Tandem.ContentTool.Authoring;
using Tandem.ContentTool.Commands;

namespace Tandem.ContentTool;

/// <summary>Assembles the tool's command tree; every command is added here.</summary>
public static class ToolCommands
{
    /// <summary>The root command with all commands, sharing <paramref name="context"/>.</summary>
    public static RootCommand Build(ToolContext? context = null)
    {
        context ??= ToolContext.FromInstallation();
        var root = new RootCommand("Tandem content tool: note files (encrypted MIDI) for content authors.")
        {
            EncryptCommand.Create(context),
            DecryptCommand.Create(context),
            InspectCommand.Create(context),
            NotesCommand.Create(context),
            ServeCommand.Create(),
        };
        foreach (var command in AuthoringCommands.Create(context))
        {
            root.Subcommands.Add(command);
        }
        return root;
    }
}
