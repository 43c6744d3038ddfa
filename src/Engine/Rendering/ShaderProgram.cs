namespace Tarvel.Engine;

/// <summary>The engine's own GPU programs that every named shader maps onto.</summary>
internal enum ShaderProgram
{
    /// <summary>Directional, point and spot lights, ambient, fog, emission, texture × tint.</summary>
    Lit = 0,

    /// <summary>Texture × tint × vertex colour, fog; no lighting.</summary>
    Unlit = 1,

    /// <summary>Texture × tint with a share of scene light (<c>_Lit</c>); alpha or additive by <c>_Dst</c>.</summary>
    Fx = 2,

    /// <summary>Paper texture printed with a dye pattern and trim.</summary>
    Festival = 3,

    /// <summary>Soft radial glow on a quad.</summary>
    Halo = 4,

    /// <summary>Scrolling storm wall from a weather texture.</summary>
    Storm = 5,

    /// <summary>Screen of windblown sand from a weather texture.</summary>
    Veil = 6,

    /// <summary>Lit, with vertices swaying in the wind by height.</summary>
    Wind = 7,
}
