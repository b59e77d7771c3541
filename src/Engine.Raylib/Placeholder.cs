namespace QuillonDrift.Engine.RaylibHost; public static class Placeholder {}
