using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Base of the vehicles that replay a recorded run by following a ghost node plus a fixed offset.</summary>
public class Vehicle : Behaviour
{
    public int characterNum;
    public string characterName = "";
    public Texture2D? contestentTexture;
    /// <summary>Not read.</summary>
    public Transform? contestentIcon;
    /// <summary>Not read: the vehicle always follows the target's position.</summary>
    public bool followPosition = true;
    public bool followRotation = true;
    public Transform? animationCharacter;
    public Transform? target;
    /// <summary>Given to the ghost visuals the vehicle follows.</summary>
    public Material? vehicleMaterial;
    public float _xVel, _yVel, _zVel;
}
