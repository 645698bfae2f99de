namespace Flagrun.Engine.Rendering;

/// <summary>
/// Something drawn with material slots. <see cref="Materials"/> hands out a copy and takes a copy back, so
/// the usual way to dress a renderer is: read the slots, overwrite some, write the array back.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];

    // The slots were handed in by ShareMaterials and belong to others too: the first write copies them.
    private bool _slotsShared;

    public bool Enabled { get; set; } = true;

    /// <summary>Enabled on an active object: the renderer draws this frame.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>A copy of the slots; assigning stores a copy of the array given.</summary>
    public Material?[] Materials
    {
        get => [.. _materials];
        set
        {
            _materials = value is null ? [] : [.. value];
            _slotsShared = false;
        }
    }

    /// <summary>
    /// Takes <paramref name="slots"/> as they are, without a copy: for a read-only array that many renderers share
    /// (a stage's hundreds of one-material pieces would otherwise make an array each on every build). Reading
    /// <see cref="Materials"/> still hands out a copy, and a write to <see cref="SharedMaterial"/> copies the slots first.
    /// </summary>
    public void ShareMaterials(Material?[] slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        _materials = slots;
        _slotsShared = true;
    }

    /// <summary>Slot 0 (null when there are no slots); setting it makes slot 0 if needed.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                if (_slotsShared)
                {
                    _materials = [.. _materials];
                }

                _materials[0] = value;
            }

            _slotsShared = false;
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The slots without a copy, for the renderer backend's frame.</summary>
    public ReadOnlySpan<Material?> SharedMaterials => _materials;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    internal override void OnAttached() => RenderWorld.For(GameObject.Scene).Add(this);

    internal override void OnRemoved() => RenderWorld.Staying(GameObject.Scene)?.Remove(this);
}
