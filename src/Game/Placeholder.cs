namespace QuillonDrift; public static class Placeholder {}
