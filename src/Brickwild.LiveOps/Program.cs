/*
 * Hands the arguments to RunAsync and returns its exit code.
 */
using Brickwild.LiveOps;

return await LiveOpsCommandLine.RunAsync(args);
