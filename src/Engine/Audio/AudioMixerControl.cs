namespace Tarvel.Engine;

/// <summary>What an exposed mixer parameter drives on its group.</summary>
public enum AudioMixerControl
{
    /// <summary>The group's volume in decibels: 0 leaves it unchanged, -80 and below is silent, at most +20.</summary>
    Volume = 0,

    /// <summary>The group's pitch as a rate (1 unchanged), applied to every source playing through it.</summary>
    Pitch = 1,
}
