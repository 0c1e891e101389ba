using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A label that shows the loaded scene's name (the class keeps the name the scene data knows it by).</summary>
#pragma warning disable CS8981 // a lower-case type name
public sealed class temp : Behaviour
#pragma warning restore CS8981
{
    public UiLabel? lbl;

    protected override void Start()
    {
        lbl = GetComponent<UiLabel>();
        if (lbl != null) lbl.Text = Engine.Current.Scenes.ActiveScene.Name;
    }
}
