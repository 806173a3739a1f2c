namespace Fernclaw.Engine; public static class EngineInfo { public const string Name = "Fernclaw"; }
