namespace Platform.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when a press begun on it is released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The actions run on every click, in the order they were added.</summary>
    public UiAction OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
