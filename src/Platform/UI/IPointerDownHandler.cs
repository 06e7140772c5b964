namespace Platform.UI;

/// <summary>Told when the pointer goes down over this object or a child without a nearer handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
