namespace Flagrun.Engine.Physics;

/// <summary>Told when the pointer clicks this object's collider in a 3D volume scene (see <see cref="PointerRaycaster3D"/>).</summary>
public interface IPointerClickHandler3D
{
    void OnPointerClick();
}
