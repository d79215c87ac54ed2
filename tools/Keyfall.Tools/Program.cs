/*
 * Passes the arguments on and returns the result as exit code.
 */
using Keyfall.Tools;

return ToolCommands.Run(args);
