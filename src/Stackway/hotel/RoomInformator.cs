using System.Globalization;
using Stackway.Engine.Scenes;

namespace Stackway.Hotel;

/// <summary>A floor's decoration: its number plate and the sparkle when its residents leave after a claim.</summary>
public sealed class RoomInformator : Component
{
    public Effects.ParticleEffect? m_ClearParticles;
    public WorldLabel? m_RoomNumbText;

    /// <summary>Floors are numbered from 1.</summary>
    public void UpdateRoomInformation(int id)
    {
        if (m_RoomNumbText != null) m_RoomNumbText.Value = (id + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ClearRoom() => m_ClearParticles?.Play();
}
