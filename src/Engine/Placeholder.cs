namespace QuillonDrift.Engine; public static class Placeholder {}
