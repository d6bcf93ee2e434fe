/*
 * Runs the command tree on the arguments and returns its exit code.
 */
using Tandem.ContentTool;

return ToolRunner.Run(ToolCommands.Build(), args, Console.Out, Console.Error);
