/*
 * Hands the arguments to Runner.Execute, whose result becomes the exit status.
 */
using QuillonDrift.Desktop;

return Runner.Execute(args);
