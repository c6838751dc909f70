/*
 * Passes the command line and both runners to AppOptions.Run, whose result becomes the exit code.
 */
using Sectorfall.App;

return AppOptions.Run(args, options => new AppRunner(options).Run(), ServerRunner.Run, Console.Error);
