VidOvuz/HudIcon
