/*
 * Hooks stop signals before the run, whose status becomes the exit code.
 */
using QuillonDrift.Desktop;

StopSignals.Install();
return Runner.Execute(args);
