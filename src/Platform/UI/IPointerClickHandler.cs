namespace Platform.UI;

/// <summary>Told when a press that began on this object is released over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
