/*
 * Hands the process's arguments and console to PlayerMain and returns its exit code.
 */
using Moonhost.Player;

return PlayerMain.Run(args, Console.Out, Console.Error);
