namespace Code.Infrastructure.EntityComponentSystem.Extensions;

public static class FunctionalExtensions
{
    /// <summary>Calls <paramref name="set"/> with the value and returns it, for fluent set-up.</summary>
    public static T With<T>(this T self, Action<T> set)
    {
        set(self);
        return self;
    }

    /// <summary>Calls <paramref name="apply"/> only when <paramref name="when"/> is true; returns the value either way.</summary>
    public static T With<T>(this T self, Action<T>? apply, bool when)
    {
        if (when && apply is not null)
            apply(self);
        return self;
    }
}
