namespace Engine.Desktop; internal static class Placeholder {}
