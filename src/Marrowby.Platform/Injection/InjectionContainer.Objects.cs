namespace Marrowby.Platform.Injection;

public sealed partial class InjectionContainer
{
    private object CreateComponentOnNewObject(Binding binding, object chain) =>
        throw new NotSupportedException("Components on new objects need the engine's scene objects");
}
