/*
 * Hands the command line to Launcher.Run and returns its result.
 */
using Gridiron.App;

return Launcher.Run(args);
