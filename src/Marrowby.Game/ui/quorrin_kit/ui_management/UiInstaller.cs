/*
 * Registers the UI management services with the injection container when InstallBindings runs. The
 * constructor only keeps the layer list and the holder; the bindings later pass the list on as an
 * argument and the holder as a ready instance.
 */
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;
using QuorrinKit.UI.UiManagement.Services.SideEffects;

namespace QuorrinKit.UI.UiManagement;

/// <summary>Binds the window layers and history, side effects, UI service, definitions, factory and holder.</summary>
public sealed class UiInstaller : PlainAbstractInstaller
{
    private readonly IReadOnlyList<string> _uiLayers;
    private readonly IUiHolder _uiHolder;

    public UiInstaller(InjectionContainer container, IReadOnlyList<string> uiLayers, IUiHolder uiHolder) : base(container)
    {
        _uiLayers = uiLayers;
        _uiHolder = uiHolder;
    }

    public override void InstallBindings()
    {
        Container.Bind<IWindowLayers>().To<WindowLayers>().WithArguments(_uiLayers);
        // The history is given the same list as the layers above, so both work from one set of
        // layer ids in one order.
        Container.Bind<IWindowHistory>().To<WindowHistory>().WithArguments(_uiLayers);
        // Cursor and pause effects are bound separately under one interface.
        Container.Bind<IWindowSideEffect>().To<CursorLockWindowSideEffect>();
        Container.Bind<IWindowSideEffect>().To<GamePauseWindowSideEffect>();
        Container.BindAllInterfaces<WindowSideEffectsService>();
        Container.BindAllInterfaces<UiService>();
        Container.BindAllInterfaces<UiDefinitionService>();
        Container.BindAllInterfaces<UiFactory>();
        Container.Bind<IUiHolder>().FromInstance(_uiHolder);
    }
}
