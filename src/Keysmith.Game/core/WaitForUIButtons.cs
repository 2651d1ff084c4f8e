using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Core;

/// <summary>
/// Waits until one of a set of buttons is clicked. The first click records the button, drops every
/// listener and calls the callback; <see cref="Reset"/> arms the condition afresh, forgetting earlier clicks.
/// </summary>
public sealed class WaitForUIButtons : IWaitCondition
{
    readonly Action<Button> _callback;
    readonly Button[] _buttons;
    readonly Action[] _listeners;

    public Button PressedButton { get; private set; }

    public WaitForUIButtons(Action<Button> callback, params Button[] buttons)
    {
        _callback = callback;
        _buttons = buttons ?? Array.Empty<Button>();
        _listeners = new Action[_buttons.Length];
        for (int i = 0; i < _buttons.Length; i++)
        {
            var button = _buttons[i];
            _listeners[i] = () => OnClicked(button);
        }
        Reset();
    }

    public bool KeepWaiting => PressedButton == null;

    /// <summary>Removes the listeners, forgets the pressed button and listens again; returns this condition.</summary>
    public WaitForUIButtons Reset()
    {
        RemoveListeners();
        PressedButton = null;
        for (int i = 0; i < _buttons.Length; i++)
            _buttons[i]?.AddListener(_listeners[i]);
        return this;
    }

    void OnClicked(Button button)
    {
        PressedButton = button;
        RemoveListeners();
        _callback?.Invoke(button);
    }

    void RemoveListeners()
    {
        for (int i = 0; i < _buttons.Length; i++)
            _buttons[i]?.RemoveListener(_listeners[i]);
    }
}
