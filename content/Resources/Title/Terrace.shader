Title/Terrace
