using QuillonDrift.Engine.RaylibHost;
using Raylib_cs;

// Usage: QuillonDrift.FontLoadHelper LIST-FILE
// Loads each font named in the list (one path a line) at the game's largest size with the game's
// characters, as the window does, and prints "loaded PATH" after each. No window is opened: the
// parser runs, the glyphs are not uploaded. A font that crashes the parser ends the process there.
if (args.Length != 1) return 2;
Raylib.SetTraceLogLevel(TraceLogLevel.None);
var codepoints = FontLocator.Codepoints();
foreach (var path in File.ReadAllLines(args[0]))
{
    if (path.Length == 0) continue;
    var font = Raylib.LoadFontEx(path, 96, codepoints, codepoints.Length);
    Console.Out.WriteLine($"loaded {path} {font.GlyphCount}");
    Console.Out.Flush();
}
return 0;
