using System.Globalization;
using Marrowby.Platform.Engine;
using VibrationManagement;

namespace Packages.Vibration
{
    /// <summary>The vibration package's entry: the haptic vocabulary and the backend behind it.</summary>
    public static class Vibration
    {
        public enum Type
        {
            None = 0,
            Light = 1,
            Medium = 2,
            Heavy = 3,
            Selection = 4,
            Success = 5,
            Warning = 6,
            Failure = 7,
        }

        public enum Level
        {
            None = 0,
            Full = 1,
        }

        private static ref IVibrationService? _service => ref Own._service;

        public static bool Enabled
        {
            get => Own.Enabled;
            set => Own.Enabled = value;
        }

        /// <summary>The backend: the platform's when it has one (set by the host), else the desktop one, which has no device.</summary>
        public static IVibrationService Service
        {
            get => _service ??= new DesktopVibrationService();
            set => _service = value;
        }

        public static void Play(Type type)
        {
            if (Enabled) Service.Play(type);
        }

        /// <summary>The API level from an operating-system description such as "Android OS 13 / API-33 (…)"; null when it carries none.</summary>
        public static int? ParseApiLevel(string? operatingSystem)
        {
            if (string.IsNullOrEmpty(operatingSystem)) return null;
            var dash = operatingSystem.IndexOf('-');
            if (dash < 0 || dash + 1 >= operatingSystem.Length) return null;
            var digits = operatingSystem.Substring(dash + 1, Math.Min(3, operatingSystem.Length - dash - 1));
            return int.TryParse(digits, NumberStyles.Integer | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var level) ? level : null;
        }

        /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
        private sealed class PerGame
        {
            public bool Enabled;
            public IVibrationService? _service;
        }

        private static PerGame Own => EngineLoop.Current.State<PerGame>();
    }
}

namespace VibrationManagement
{
    using Packages.Vibration;

    public interface IVibrationService
    {
        void Play(Vibration.Type type);
    }

    /// <summary>Does nothing.</summary>
    public sealed class StandaloneVibrationService : IVibrationService
    {
        public void Play(Vibration.Type type)
        {
        }
    }

    /// <summary>The desktop has no vibration device: it says so once and does nothing.</summary>
    public sealed class DesktopVibrationService : IVibrationService
    {
        private bool _reported;

        public int Requests { get; private set; }

        public void Play(Vibration.Type type)
        {
            if (type is < Vibration.Type.Light or > Vibration.Type.Failure) return;
            Requests++;
            if (_reported) return;
            _reported = true;
            EngineLog.Log("[Haptics] This machine has no vibration device; vibration requests are ignored.");
        }
    }
}
