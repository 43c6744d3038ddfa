VidOvuz/Gear
